using Korvella.Engine.Scene;

namespace Korvella.Game.Services.Ads;

/// <summary>A banner strip on the canvas until it is hidden.</summary>
public sealed class BannerAdView : Component
{
    public required HouseAd Ad { get; init; }

    public void Hide()
    {
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
