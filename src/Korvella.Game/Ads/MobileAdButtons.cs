using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The mobile network's interstitial and rewarded video for buttons bound to them directly: it preloads an
/// interstitial when made and follows the rewarded video's events, which it only logs. It shows no banner
/// of its own; its banner operations take away one that is up.
/// </summary>
public sealed class MobileAdButtons : Component
{
    private static readonly AppLocal<MobileAdButtons?> Instance = new((MobileAdButtons?)null);

    /// <summary>The interstitial unit last asked for, empty before the first request.</summary>
    public string RequestedInterstitialUnit { get; private set; } = "";

    /// <summary>The rewarded unit last asked for, empty before the first request.</summary>
    public string RequestedRewardedUnit { get; private set; } = "";

    /// <summary>The interstitial and rewarded units' identifiers (house units: any text names them).</summary>
    public string InterstitialUnitId { get; init; } = "house-mobile-interstitial";

    public string RewardedUnitId { get; init; } = "house-mobile-rewarded";

    public HouseAdNetwork? House { get; init; }

    public static MobileAdButtons? instance => Instance.Value;

    protected override void Awake()
    {
        Instance.Value ??= this;
        RequestBanner();
        RequestInterstitial();
        if (House != null)
        {
            House.LoadEnded += (format, filled) =>
            {
                if (format == HouseAdFormat.RewardedVideo)
                    App.Log.Info(filled ? "HandleRewardBasedVideoLoaded event received"
                        : "HandleRewardBasedVideoFailedToLoad event received");
            };
        }
    }

    public void RequestInterstitial()
    {
        RequestedInterstitialUnit = InterstitialUnitId;
        House?.Load(HouseAdFormat.Interstitial);
    }

    public void RequestRewardBasedVideo()
    {
        RequestedRewardedUnit = RewardedUnitId;
        House?.Load(HouseAdFormat.RewardedVideo);
    }

    public void ShowFullAds()
    {
        if (House?.IsLoaded(HouseAdFormat.Interstitial) == true && !RemovedAds)
            House.ShowInterstitial(AdMediation.OpenFeature);
        else
            RequestInterstitial();
    }

    public void ShowDas()
    {
        if (House?.IsLoaded(HouseAdFormat.RewardedVideo) == true)
            Play();
    }

    public void ShowRewardBasedVideo()
    {
        if (House?.IsLoaded(HouseAdFormat.RewardedVideo) == true)
            Play();
        else
            App.Log.Info("Reward based video ad is not ready yet");
    }

    public void RewardedVideomethod()
    {
        if (House?.IsLoaded(HouseAdFormat.RewardedVideo) == true)
            Play();
        else
            RequestRewardBasedVideo();
    }

    public void RequestBanner() => DestroyBanner();

    public void CallMethod() => DestroyBanner();

    /// <summary>Takes away the banner strip of the mobile network, if one is up.</summary>
    public void DestroyBanner() => AdServices.Of(App).MobileAds.HideBannerAd();

    protected override void OnDestroy()
    {
        if (Instance.Value == this)
            Instance.Value = null;
    }

    private bool RemovedAds => App.Preferences.Get(DeviceOptions.RemovedAds) != 0;

    private void Play()
    {
        var view = House?.ShowRewardedVideo(BuildSettings.RewardForVideoAd);
        if (view == null)
            return;
        App.Log.Info("HandleRewardBasedVideoOpened event received");
        view.Ended += result =>
        {
            if (result == ShowResult.Finished)
                App.Log.Info("HandleRewardBasedVideoRewarded event received for "
                             + BuildSettings.RewardForVideoAd + " coins");
            App.Log.Info("HandleRewardBasedVideoClosed event received");
        };
    }
}
