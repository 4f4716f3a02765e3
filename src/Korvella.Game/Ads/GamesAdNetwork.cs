using Korvella.Engine;

namespace Korvella.Game.Ads;

/// <summary>
/// The games network: asked to show, it shows a ready ad or loads one and shows it as soon as it comes;
/// a load that comes back empty hands the request on.
/// </summary>
public sealed class GamesAdNetwork(HouseAdNetwork house) : AdNetworkAdapter(house)
{
    private bool _showWhenLoaded;

    public override void Init()
    {
        var log = App.RequireCurrent.Log;
        log.Info($"{House.Name} started");
        House.LoadEnded += (format, filled) =>
        {
            if (format != HouseAdFormat.Interstitial || !_showWhenLoaded)
                return;
            _showWhenLoaded = false;
            if (filled)
            {
                ShowNow();
                return;
            }

            log.Info($"Interstitial of {House.Name} failed to load");
            LoadNextNetwork();
        };
        // The network keeps one ad cached, so a request usually finds it ready.
        House.Load(HouseAdFormat.Interstitial);
    }

    public override void LoadAd()
    {
        if (House.IsLoaded(HouseAdFormat.Interstitial))
        {
            ShowNow();
            return;
        }

        _showWhenLoaded = true;
        House.Load(HouseAdFormat.Interstitial);
    }

    public override void DestroyAd()
    {
        _showWhenLoaded = false;
        House.Reset();
    }

    private void ShowNow() => Show(() =>
    {
        App.RequireCurrent.Log.Info($"Interstitial of {House.Name} closed");
        Advance();
    });
}
