namespace Korvella.Game.Ads;

/// <summary>How often a network fills a request and how long loading one takes.</summary>
public sealed record NetworkReadiness(double FillRate, double LoadSeconds)
{
    public static readonly NetworkReadiness Always = new(1, 0);
}
