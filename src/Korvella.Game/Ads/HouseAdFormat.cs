namespace Korvella.Game.Ads;

/// <summary>The ad units a network serves.</summary>
public enum HouseAdFormat
{
    Interstitial,
    Banner,
    Native,
    RewardedVideo,
}
