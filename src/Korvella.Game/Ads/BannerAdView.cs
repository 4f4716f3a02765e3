using Korvella.Engine.Scene;

namespace Korvella.Game.Ads;

/// <summary>A banner strip on the canvas until it is hidden.</summary>
public sealed class BannerAdView : Component
{
    private string? _screen;

    public required HouseAd Ad { get; init; }

    // A banner belongs to the screen that asked for it; the next screen has its own layout.
    protected override void Awake() => _screen = App.Screens.CurrentName;

    protected override void Update(float deltaTime)
    {
        if (App.Screens.CurrentName != _screen)
            Hide();
    }

    public void Hide()
    {
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
