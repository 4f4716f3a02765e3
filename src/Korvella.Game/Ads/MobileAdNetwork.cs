/*
 * Keeps no loaded flag but asks the house network each time; Init starts the first load, and
 * LoadAd then either tries to show or passes the request on.
 */
using Korvella.Engine;

namespace Korvella.Game.Ads;

/// <summary>The mobile network's interstitials: shown when the network reports one loaded.</summary>
public sealed class MobileAdNetwork(HouseAdNetwork house) : AdNetworkAdapter(house)
{
    public override void Init()
    {
        var log = App.RequireCurrent.Log;
        House.LoadEnded += (format, filled) =>
        {
            if (format == HouseAdFormat.Interstitial)
                log.Info(filled ? $"Interstitial of {House.Name} loaded" : $"Interstitial of {House.Name}: no fill");
        };
        House.Load(HouseAdFormat.Interstitial);
    }

    public override void LoadAd()
    {
        if (House.IsLoaded(HouseAdFormat.Interstitial))
        {
            // When Show returns false the request ends here, with neither Advance nor the next
            // network called.
            if (Show(() => House.Load(HouseAdFormat.Interstitial)))
                Advance();
            return;
        }

        // This load serves a later request; the current one moves on without waiting for it.
        House.Load(HouseAdFormat.Interstitial);
        LoadNextNetwork();
    }

    public override void DestroyAd() => House.Reset();
}
