using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The video ad network behind the rewarded-video buttons: one placement, "rewardedVideo", served as a
/// house ad with a countdown. It is ready once an ad has loaded; asking while it is not starts a load.
/// The result comes once: finished only when the countdown ran out before the player closed it.
/// </summary>
public sealed class VideoAdNetwork : IVideoAds
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly App _app;

    public VideoAdNetwork(App app, HouseAdNetwork house)
    {
        _app = app;
        House = house;
        House.Load(HouseAdFormat.RewardedVideo);
    }

    public HouseAdNetwork House { get; }

    /// <summary>The video on the screen, while one runs.</summary>
    public RewardedVideoView? Playing { get; private set; }

    public bool IsReady(string placement)
    {
        if (placement != RewardedPlacement || Playing != null)
            return false;
        if (House.IsLoaded(HouseAdFormat.RewardedVideo))
            return true;
        House.Load(HouseAdFormat.RewardedVideo);
        return false;
    }

    public void Show(string placement, Action<ShowResult> done)
    {
        var view = placement == RewardedPlacement && Playing == null
            ? House.ShowRewardedVideo(BuildSettings.RewardForVideoAd)
            : null;
        if (view == null)
        {
            House.Load(HouseAdFormat.RewardedVideo);
            _app.Post(() => done(ShowResult.Failed));
            return;
        }

        Playing = view;
        view.Ended += result =>
        {
            Playing = null;
            House.Load(HouseAdFormat.RewardedVideo);
            done(result);
        };
    }
}
