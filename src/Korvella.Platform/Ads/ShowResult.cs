namespace Korvella.Platform.Ads;

/// <summary>How a shown video ad ended.</summary>
public enum ShowResult
{
    /// <summary>It ran to its end: a rewarded placement pays.</summary>
    Finished,

    /// <summary>The player closed it before the end: no reward.</summary>
    Skipped,

    /// <summary>It could not be shown.</summary>
    Failed,
}
