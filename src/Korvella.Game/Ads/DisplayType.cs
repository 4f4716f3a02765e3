namespace Korvella.Game.Ads;

/// <summary>How the mediation picks the first network of a request.</summary>
public enum DisplayType
{
    /// <summary>Start where the last request left off, so successive ads rotate through the networks.</summary>
    SEQUENCE = 0,

    /// <summary>Always start with the network of the highest priority.</summary>
    FALLBACK = 1,
}
