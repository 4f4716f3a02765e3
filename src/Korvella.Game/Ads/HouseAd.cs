namespace Korvella.Game.Ads;

/// <summary>
/// One of Korvella's own advertisements, read from the ads data file: the feature it points to, its
/// texts, its accent colour and the icon drawn beside it ("key", "smile" or "friends").
/// </summary>
public sealed record HouseAd(string Id, string Feature, string Headline, string Body, string Action, string Accent,
    string Icon)
{
    /// <summary>The one short line a banner has room for; the body's first sentence when the file gives none.</summary>
    public string? Tagline { get; init; }
}
