using Korvella.Engine;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The ads of one app: the interstitial mediation, the mobile network's formats and the rewarded video,
/// made when first asked for (the first screen needs none, and reading their settings costs start-up time).
/// </summary>
public sealed class AdServices
{
    private readonly App _app;
    private AdMediation? _ads;
    private MobileAds? _mobileAds;
    private IVideoAds? _videoAds;
    private Task<(MediationSettings Settings, HouseAdCatalog Catalog)>? _adFiles;

    private AdServices(App app) => _app = app;

    /// <summary>The app's ads, made on first use.</summary>
    public static AdServices Of(App app)
    {
        if (app.FindSingle<AdServices>() is { } ads)
            return ads;
        ads = new AdServices(app);
        app.SetSingle(ads);
        return ads;
    }

    /// <summary>The video ad network behind the rewarded-video buttons (the house video network).</summary>
    public IVideoAds? VideoAds
    {
        get
        {
            Start();
            return _videoAds;
        }
        set => _videoAds = value;
    }

    /// <summary>The interstitial mediation of the placements.</summary>
    public AdMediation Ads
    {
        get
        {
            Start();
            return _ads!;
        }
    }

    /// <summary>The mobile network's banner, native card and direct interstitial and video.</summary>
    public MobileAds MobileAds
    {
        get
        {
            Start();
            return _mobileAds!;
        }
    }

    /// <summary>
    /// Runs <paramref name="use"/> with the ads on the app's main loop, on a later frame than the one that
    /// asks, once their files are read (in the background, so that frame does not wait for them).
    /// </summary>
    public void WhenReady(Action<AdMediation> use)
    {
        var app = _app;
        ReadFiles().ContinueWith(_ => app.Post(() => use(Ads)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // Made as the app's own work: they find the app's shared state as they start.
    private void Start()
    {
        if (_ads != null)
            return;
        var app = _app;
        app.Run(() => StartNow(app));
    }

    // The ads' settings and catalogue, read once on a pool thread: parsing them is most of what making the
    // ads costs (a few frames' worth on the window's thread).
    private Task<(MediationSettings Settings, HouseAdCatalog Catalog)> ReadFiles()
    {
        if (_adFiles != null)
            return _adFiles;
        var log = _app.Log;
        var folder = HouseAdCatalog.DefaultFolder;
        return _adFiles = Task.Run(() => (MediationSettings.Load(folder, log), HouseAdCatalog.Load(folder, log)));
    }

    private void StartNow(App app)
    {
        var (settings, catalog) = ReadFiles().GetAwaiter().GetResult();
        _ads = AdMediation.Create(app, settings, catalog);
        _mobileAds = MobileAds.Create(app,
            new HouseAdNetwork(app, "mobile", catalog, settings.ReadinessOf("mobile"), settings));
        _mobileAds.Node.AddComponent(new MobileAdButtons { House = _mobileAds.House });
        var video = new VideoAdNetwork(app,
            new HouseAdNetwork(app, "video", catalog, settings.ReadinessOf("video"), settings));
        // A video network set beforehand (a test's) stays.
        _videoAds ??= video;
    }
}
