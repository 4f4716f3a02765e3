using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ads;

/// <summary>
/// A shown interstitial: counts down to its close button, and ends once, by the close button, by the
/// player taking its action, or by a dialog or notice coming up (an invitation, why a match ended), which the
/// ad gives way to at once rather than hide it.
/// </summary>
public sealed class InterstitialAdView : Component
{
    private double _shownFor;
    private bool _ended;

    public required HouseAd Ad { get; init; }

    public double CloseDelay { get; init; }

    /// <summary>The close button, shown once the delay is over.</summary>
    public Node? Close { get; init; }

    /// <summary>The seconds left before the close button comes.</summary>
    public Text? Wait { get; init; }

    public Text? Footer { get; init; }

    /// <summary>Runs once when the ad is gone.</summary>
    public event Action? Closed;

    /// <summary>The player took the ad's action.</summary>
    public event Action? Clicked;

    public bool CanClose => _shownFor >= CloseDelay;

    protected override void Update(float deltaTime)
    {
        if (_ended)
            return;
        if (AdMediation.IsDialogUp)
        {
            App.Log.Info("Interstitial gives way to a dialog");
            End();
            return;
        }

        if (Close is { ActiveSelf: true })
            return;
        _shownFor += deltaTime;
        if (Wait != null)
            Wait.Content = HouseAdViews.Seconds(CloseDelay - _shownFor);
        if (!CanClose)
            return;
        Wait?.Node.SetActive(false);
        Close?.SetActive(true);
    }

    public void CloseAd()
    {
        if (_ended || !CanClose)
            return;
        End();
    }

    internal void TakeAction(Action<HouseAd>? onAction)
    {
        if (_ended)
            return;
        Clicked?.Invoke();
        End();
        onAction?.Invoke(Ad);
    }

    private void End()
    {
        _ended = true;
        Node.Destroy();
        Closed?.Invoke();
    }

    // Taken away by anything else (the app closing): it still reports its end.
    protected override void OnDestroy()
    {
        if (_ended)
            return;
        _ended = true;
        Closed?.Invoke();
    }
}
