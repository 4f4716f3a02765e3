using Korvella.Engine;
using Korvella.Game.Ads;
using Korvella.Game.Analytics;
using Korvella.Game.Audio;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Sharing;
using Korvella.Platform.Ads;

namespace Korvella.Game;

/// <summary>
/// The long-lived objects of one app, made here and nowhere else: the shared state record, the sound
/// holder, the analytics container, the session manager's slot and the sounds and pictures. Screens
/// and controllers ask this for what they need; the game's fixed access points
/// (<see cref="GameManager.Instance"/>, <see cref="MainControl.instsnce"/>) read it too. One per app,
/// so several apps in one process never share any of it.
/// </summary>
public sealed class GameServices
{
    /// <summary>The name of the lasting node that holds the share buttons' script.</summary>
    public const string SharingNodeName = "ShareButtons";

    private readonly App _app;
    private StaticGameVariablesController _analytics;
    private AdsController? _ads;
    private AdMobManager? _adMob;
    private IVideoAds? _videoAds;
    private Test? _sharing;
    private Task<(MediationSettings Settings, HouseAdCatalog Catalog)>? _adFiles;

    private GameServices(App app)
    {
        _app = app;
        // The screen builders that still ask the app for these get the same objects.
        Sounds = app.Single<SoundBank>();
        Assets = app.Single<AssetCatalog>();
        GameManager = new GameManager();
        MainControl = MainControl.Create(app, Sounds);
        _analytics = StaticGameVariablesController.Create(app);
        Crashes = new CrashReporter(app);
    }

    // Made when first asked for (the first screen needs none, and reading their settings costs start-up
    // time), as the app's own work: they find the app's shared state record as they start.
    private void StartAds()
    {
        if (_ads != null)
            return;
        var app = _app;
        app.Run(() => StartAdsNow(app));
    }

    // The ads' settings and catalogue, read once on a pool thread: parsing them is most of what making the
    // ads costs (a few frames' worth on the window's thread).
    private Task<(MediationSettings Settings, HouseAdCatalog Catalog)> ReadAdFiles()
    {
        if (_adFiles != null)
            return _adFiles;
        var log = _app.Log;
        var folder = HouseAdCatalog.DefaultFolder;
        return _adFiles = Task.Run(() => (MediationSettings.Load(folder, log), HouseAdCatalog.Load(folder, log)));
    }

    /// <summary>
    /// Runs <paramref name="use"/> with the ads on the app's main loop, on a later frame than the one that
    /// asks, once their files are read (in the background, so that frame does not wait for them).
    /// </summary>
    public void WhenAdsReady(Action<AdsController> use)
    {
        var app = _app;
        ReadAdFiles().ContinueWith(_ => app.Post(() => use(Ads)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void StartAdsNow(App app)
    {
        var (settings, catalog) = ReadAdFiles().GetAwaiter().GetResult();
        _ads = AdsController.Create(app, settings, catalog);
        _adMob = AdMobManager.Create(app,
            new HouseAdNetwork(app, "mobile", catalog, settings.ReadinessOf("mobile"), settings));
        _adMob.Node.AddComponent(new AdDisplay { House = _adMob.House });
        var video = new VideoAdNetwork(app,
            new HouseAdNetwork(app, "video", catalog, settings.ReadinessOf("video"), settings));
        // A video network set beforehand (a test's) stays.
        _videoAds ??= video;
    }

    // The share buttons need none of the ads: they are made on their own, the first time a share is asked for.
    private Test StartSharing()
    {
        if (_sharing is { IsDestroyed: false } sharing)
            return sharing;
        var app = _app;
        return _sharing = app.Run(() =>
        {
            var node = new Korvella.Engine.Scene.Node(SharingNodeName);
            app.MakePersistent(node);
            return node.AddComponent<Test>();
        });
    }

    /// <summary>The services of the app whose frame (or posted work) is running.</summary>
    public static GameServices Current => Of(App.RequireCurrent);

    public GameManager GameManager { get; }

    /// <summary>The sound holder with the sound and vibration flags, the click and the music.</summary>
    public MainControl MainControl { get; }

    /// <summary>The container that reports usage events; made again if it was destroyed.</summary>
    public StaticGameVariablesController Analytics =>
        _analytics.IsDestroyed ? _analytics = StaticGameVariablesController.Create(_app) : _analytics;

    /// <summary>
    /// The manager of the backend account and of the room; none while the device plays offline. The
    /// shared state record carries the slot under the name the game has always used for it.
    /// </summary>
    public IMatchSession? Session
    {
        get => GameManager.playfabManager;
        set => GameManager.playfabManager = value;
    }

    /// <summary>The video ad network behind the rewarded-video buttons (the house video network).</summary>
    public IVideoAds? VideoAds
    {
        get
        {
            StartAds();
            return _videoAds;
        }
        set => _videoAds = value;
    }

    /// <summary>The interstitial mediation of the placements.</summary>
    public AdsController Ads
    {
        get
        {
            StartAds();
            return _ads!;
        }
    }

    /// <summary>The mobile network's banner, native card and direct interstitial and video.</summary>
    public AdMobManager AdMob
    {
        get
        {
            StartAds();
            return _adMob!;
        }
    }

    /// <summary>The share buttons: screenshots and texts with the store link, through the share sheet.</summary>
    public Test Sharing => StartSharing();

    /// <summary>Writes the errors of screen controllers to the crash log.</summary>
    public CrashReporter Crashes { get; }

    public SoundBank Sounds { get; }

    public AssetCatalog Assets { get; }

    /// <summary>The app's services, made the first time they are asked for (the start-up asks first).</summary>
    public static GameServices Of(App app)
    {
        if (app.FindSingle<GameServices>() is { } services)
            return services;
        // Made as the app's own work, so the objects made here belong to it whichever app is running.
        services = app.Run(() => new GameServices(app));
        app.SetSingle(services);
        return services;
    }
}
