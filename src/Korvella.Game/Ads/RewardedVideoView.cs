using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// A running rewarded video: a countdown ring over the ad. Closed before the end it reports
/// <see cref="ShowResult.Skipped"/>; closed after the end, <see cref="ShowResult.Finished"/>. It reports once.
/// </summary>
public sealed class RewardedVideoView : Component
{
    private double _played;
    private bool _ended;

    public required HouseAd Ad { get; init; }

    public double Duration { get; init; }
    public int Reward { get; init; }
    /// <summary>The countdown ring, emptying as the video runs.</summary>
    public Image? Ring { get; init; }

    /// <summary>The seconds left; the reward once the video ran to its end.</summary>
    public Text? Count { get; init; }

    public Text? Status { get; init; }

    /// <summary>The ad's badge, which beats while the video runs.</summary>
    public Node? Pulse { get; init; }

    /// <summary>The close button (any time) and the collect button (shown at the end).</summary>
    public Node? Close { get; init; }

    public Node? Collect { get; init; }

    /// <summary>How the video ended; raised once, as the overlay goes.</summary>
    public event Action<ShowResult>? Ended;

    public bool RanToEnd => _played >= Duration;

    public double SecondsLeft => Math.Max(0, Duration - _played);

    protected override void Update(float deltaTime)
    {
        if (_ended || RanToEnd)
            return;
        _played += deltaTime;
        if (Ring != null)
            Ring.FillAmount = Duration > 0 ? (float)(SecondsLeft / Duration) : 0;
        if (Count != null)
            Count.Content = HouseAdViews.Seconds(SecondsLeft);
        if (Pulse != null)
        {
            var beat = 1 + 0.05f * MathF.Sin((float)_played * 4);
            Pulse.Scale = new System.Numerics.Vector2(beat);
        }

        if (!RanToEnd)
            return;
        if (Count != null)
            Count.Content = "+" + Reward;
        if (Status != null)
            Status.Content = "Reward earned!";
        Collect?.SetActive(true);
    }

    /// <summary>The close button (any time) and the collect button (at the end).</summary>
    public void CloseVideo()
    {
        if (_ended)
            return;
        _ended = true;
        var result = RanToEnd ? ShowResult.Finished : ShowResult.Skipped;
        Node.Destroy();
        Ended?.Invoke(result);
    }

    // Taken away by anything else (the app closing): it still reports, and pays nothing.
    protected override void OnDestroy()
    {
        if (_ended)
            return;
        _ended = true;
        Ended?.Invoke(ShowResult.Skipped);
    }
}
