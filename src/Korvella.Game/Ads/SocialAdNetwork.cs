using Korvella.Engine;

namespace Korvella.Game.Ads;

/// <summary>The social network's interstitials: shown when loaded, else loaded for next time.</summary>
public sealed class SocialAdNetwork(HouseAdNetwork house) : AdNetworkAdapter(house)
{
    private bool isLoaded;

    public override void Init()
    {
        var log = App.RequireCurrent.Log;
        House.LoadEnded += (format, filled) =>
        {
            if (format != HouseAdFormat.Interstitial)
                return;
            if (filled)
                isLoaded = true;
            else
                log.Info($"Interstitial of {House.Name} failed to load");
        };
        House.Load(HouseAdFormat.Interstitial);
    }

    public override void LoadAd()
    {
        if (isLoaded)
        {
            // An ad kept away (a dialog came up) stays loaded for the next request.
            if (!Show(() =>
                {
                    App.RequireCurrent.Log.Info($"Interstitial of {House.Name} closed");
                    House.Load(HouseAdFormat.Interstitial);
                }))
                return;
            Advance();
            isLoaded = false;
            return;
        }

        House.Load(HouseAdFormat.Interstitial);
        LoadNextNetwork();
    }

    public override void DestroyAd()
    {
        isLoaded = false;
        House.Reset();
    }
}
