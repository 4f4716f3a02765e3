namespace Korvella.Game.Ads;

/// <summary>An interstitial network the mediation can ask.</summary>
public interface IAdNetwork
{
    void Init();

    /// <summary>Shows an ad if one is ready, else hands the request to the next network.</summary>
    void LoadAd();

    /// <summary>Hands the current request to the next network in priority order.</summary>
    void LoadNextNetwork();
}
