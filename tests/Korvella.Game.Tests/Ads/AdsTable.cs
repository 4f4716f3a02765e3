using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;

namespace Korvella.Game.Tests.Ads;

/// <summary>
/// A headless app whose mediation serves from house networks that load at once and fill as the test says,
/// with the close button there from the start and no gap between interstitials unless the test sets one.
/// </summary>
internal sealed class AdsTable : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));

    public AdsTable(Func<string, bool> ready, Action<MediationSettings>? configure = null)
    {
        Host = new HeadlessHost(_root);
        GameSetup.Register(Host.App);
        Ready = ready;
        var settings = new MediationSettings
        {
            CloseButtonDelaySeconds = 0, RewardedVideoSeconds = 15, ShowAdOnMenuScene = true, ShowAdOnGameOver = true,
            ShowAdOnLevelFinish = true, ShowAdOnPause = true, ShowAdOnFacebookFriends = true,
            ShowAdOnGameFinishWindow = true, ShowAdOnStoreWindow = true, ShowAdOnGamePropertiesWindow = true,
            // Requests follow each other at once: the gap is the pacing tests' to set.
            MinimumInterstitialGapSeconds = 0,
            Networks = new()
            {
                ["social"] = new(1, 0), ["mobile"] = new(1, 0), ["games"] = new(1, 0), ["video"] = new(1, 0),
            },
        };
        configure?.Invoke(settings);
        Controller = App.Run(() =>
        {
            // The app's own controller goes; this one, with the test's networks, takes its place.
            GameServices.Of(App).Ads.Node.Destroy();
            var node = new Node("TestAds");
            App.MakePersistent(node);
            return node.AddComponent(new AdMediation
            {
                Settings = settings, Catalog = HouseAdCatalog.Load(HouseAdCatalog.DefaultFolder),
                Fill = (network, _) => Ready(network),
            });
        });
    }

    public HeadlessHost Host { get; }
    public Engine.App App => Host.App;
    public AdMediation Controller { get; }

    /// <summary>Whether a network's next load fills; the test may change it between requests.</summary>
    public Func<string, bool> Ready { get; set; }

    public int Shown(string network) => Controller.Houses.Single(h => h.Name == network).Shown;

    /// <summary>Asks for an interstitial; returns the network whose ad came up ("-" for none) and closes it.</summary>
    public string Request(AdLocation location = AdLocation.GameOver)
    {
        var before = Controller.Houses.ToDictionary(h => h.Name, h => h.Shown);
        App.Run(() => Controller.LoadAd(location));
        Host.Step();
        var shown = Controller.Houses.Where(h => h.Shown > before[h.Name]).Select(h => h.Name).ToList();
        Assert.True(shown.Count <= 1, "one request showed more than one ad: " + string.Join(", ", shown));
        if (Controller.Showing is { } view)
        {
            Host.Tap(view.Close!);
            Host.Step();
        }

        Assert.Null(Controller.Showing);
        return shown.SingleOrDefault() ?? "-";
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open; the temporary folder is cleaned in time.
        }
    }
}
