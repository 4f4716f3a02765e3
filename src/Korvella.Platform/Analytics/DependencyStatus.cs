namespace Korvella.Platform.Analytics;

/// <summary>What the analytics dependency check found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything analytics needs is there.</summary>
    Available,

    /// <summary>The local event log cannot be written.</summary>
    UnavailableOther,
}
