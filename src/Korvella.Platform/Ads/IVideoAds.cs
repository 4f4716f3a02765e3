namespace Korvella.Platform.Ads;

/// <summary>The video ad network: placements by name ("rewardedVideo"), each with a readiness.</summary>
public interface IVideoAds
{
    bool IsReady(string placement);

    /// <summary>Shows the placement; <paramref name="done"/> runs once, on the app's main loop.</summary>
    void Show(string placement, Action<ShowResult> done);
}
