using Korvella.Engine;
using Korvella.Game.Ads;
using Korvella.Game.Analytics;
using Korvella.Game.Audio;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Sharing;
using Korvella.Platform.Ads;

namespace Korvella.Game;

/// <summary>
/// The composition root of one app: it makes the long-lived objects at start-up (the sound holder, the
/// analytics container, the crash reporter, the sounds and pictures) and shows what the app holds. Each object lives in the app's registry under its own type and is reached there by the
/// feature that declares it (<c>SoundHolder.Of(app)</c>, <c>AdServices.Of(app)</c> …); no feature reads
/// this class. One per app, so several apps in one process never share any of it.
/// </summary>
public sealed class GameServices
{
    /// <summary>The name of the lasting node that holds the share buttons' script.</summary>
    public const string SharingNodeName = ShareButtons.NodeName;

    private readonly App _app;

    private GameServices(App app)
    {
        _app = app;
        Sounds = app.Single<SoundBank>();
        Assets = app.Single<AssetCatalog>();
        SoundHolder = SoundHolder.Of(app);
        AnalyticsContainer.Of(app);
        Crashes = new CrashReporter(app);
        app.SetSingle(Crashes);
    }

    /// <summary>The services of the app whose frame (or posted work) is running.</summary>
    public static GameServices Current => Of(App.RequireCurrent);

    /// <summary>The sound holder with the sound and vibration flags, the click and the music.</summary>
    public SoundHolder SoundHolder { get; }

    /// <summary>The container that reports usage events; made again if it was destroyed.</summary>
    public AnalyticsContainer Analytics => AnalyticsContainer.Of(_app);

    /// <summary>The manager of the backend account and of the room; none while the device plays offline.</summary>
    public IMatchSession? Session
    {
        get => ActiveSession.Of(_app).Manager;
        set => ActiveSession.Of(_app).Manager = value;
    }

    /// <summary>The video ad network behind the rewarded-video buttons (the house video network).</summary>
    public IVideoAds? VideoAds
    {
        get => AdServices.Of(_app).VideoAds;
        set => AdServices.Of(_app).VideoAds = value;
    }

    /// <summary>The interstitial mediation of the placements.</summary>
    public AdMediation Ads => AdServices.Of(_app).Ads;

    /// <summary>The mobile network's banner, native card and direct interstitial and video.</summary>
    public MobileAds MobileAds => AdServices.Of(_app).MobileAds;

    /// <summary>The share buttons: screenshots and texts with the store link, through the share sheet.</summary>
    public ShareButtons Sharing => ShareButtons.Of(_app);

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
