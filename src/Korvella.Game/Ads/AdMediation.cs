using System.Globalization;
using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The interstitial mediation: three networks in a configured priority order, a switch per placement, and
/// a request that falls through from a network with nothing ready to the next. In the sequence mode the
/// requests rotate through the networks; in the fallback mode each starts at the first. A non-zero
/// "UserRemovedAds" preference turns every interstitial off. Lives on a persistent node for the whole run.
/// </summary>
public sealed class AdMediation : Component
{
    public const string NodeName = "AdMediation";
    public const int NetworksCount = 3;

    private static readonly AppLocal<Mediation> State = new(() => new Mediation());

    public DisplayType displayType = DisplayType.SEQUENCE;
    public int AudienceNetworkOrder = 1;
    public int AdmobOrder = 2;
    public int ChartboostOrder = 3;
    public string AudienceNetworkAndroidId = "";
    public string AudienceNetworkIosId = "";
    public string AdmobAndroidId = "";
    public string AdmobIosId = "";
    public string ChartboostAndroidAppId = "";
    public string ChartboostAndroidAppSignature = "";
    public string ChartboostIosAppId = "";
    public string ChartboostIosAppSignature = "";
    public bool ShowAdOnMenuScene;
    public bool ShowAdOnGameOver;
    public bool ShowAdOnLevelFinish;
    public bool ShowAdOnPause;
    public bool ShowAdOnFacebookFriends;
    public bool ShowAdOnGameFinishWindow;
    public bool ShowAdOnStoreWindow;
    public bool ShowAdOnGamePropertiesWindow;
    public bool loadAdInMenuAfterStart = true;
    public int menuLoadCount;
    public int displayCount = 1;

    /// <summary>The three adapters in construction order: social, mobile, games.</summary>
    public AdNetworkAdapter?[] networksInit = [];

    private bool _duplicate;

    /// <summary>The settings and the house ads the networks serve (from the ads data files unless given).</summary>
    public MediationSettings? Settings { get; init; }

    public HouseAdCatalog? Catalog { get; init; }

    /// <summary>Decides each load's fill for every network (tests); by default the networks' fill rates.</summary>
    public Func<string, HouseAdFormat, bool>? Fill { get; init; }

    /// <summary>The adapters in priority order; disabled slots hold nothing.</summary>
    public static AdNetworkAdapter?[] networks
    {
        get => State.Value.Networks;
        set => State.Value.Networks = value;
    }

    public static int activeNetworks
    {
        get => State.Value.ActiveNetworks;
        set => State.Value.ActiveNetworks = value;
    }

    public static int currentAdIndex
    {
        get => State.Value.CurrentAdIndex;
        set => State.Value.CurrentAdIndex = value;
    }

    public static int displayAttempts
    {
        get => State.Value.DisplayAttempts;
        set => State.Value.DisplayAttempts = value;
    }

    public static Node? go
    {
        get => State.Value.Go;
        set => State.Value.Go = value;
    }

    /// <summary>What a tap on a house ad's action opens (the menu sets it): the ad's feature name.</summary>
    public static Action<HouseAd>? OpenFeature
    {
        get => State.Value.OpenFeature;
        set => State.Value.OpenFeature = value;
    }

    /// <summary>The house network behind each adapter, in construction order.</summary>
    public IReadOnlyList<HouseAdNetwork> Houses => networksInit.OfType<AdNetworkAdapter>().Select(n => n.House).ToList();

    /// <summary>The interstitial on the screen, if any.</summary>
    public InterstitialAdView? Showing =>
        networksInit.OfType<AdNetworkAdapter>().Select(n => n.Showing).FirstOrDefault(v => v != null);

    /// <summary>Builds the app's controller on a persistent node, with the settings of the ads data files.</summary>
    internal static AdMediation Create(App app, MediationSettings settings, HouseAdCatalog catalog)
    {
        var node = new Node(NodeName);
        app.MakePersistent(node);
        return node.AddComponent(new AdMediation { Settings = settings, Catalog = catalog });
    }

    protected override void Awake()
    {
        if (App.FindLive<AdMediation>() is { } other && other != this)
        {
            // One mediation per app: a second one would take over the class-wide networks and then, destroyed,
            // leave them destroyed.
            _duplicate = true;
            App.Scheduler.After(0, Node.Destroy, "AdMediation.duplicate");
            return;
        }

        var settings = Settings ?? new MediationSettings();
        Apply(settings);
        App.SetSingle(this);
        go = Node;
        var catalog = Catalog ?? new HouseAdCatalog([]);
        networks = new AdNetworkAdapter?[NetworksCount];
        activeNetworks = NetworksCount;
        currentAdIndex = 0;
        displayAttempts = 0;
        networksInit =
        [
            new SocialAdNetwork(House("social", catalog, settings)),
            new MobileAdNetwork(House("mobile", catalog, settings)),
            new GamesAdNetwork(House("games", catalog, settings)),
        ];
        for (var i = 0; i < networks.Length; i++)
        {
            if (networksInit[i] is not { } adapter)
                continue;
            adapter.init();
            networks[i] = adapter;
        }

        parseStringAndSortNetworks(string.Join(";", AudienceNetworkOrder.ToString(CultureInfo.InvariantCulture),
            AdmobOrder.ToString(CultureInfo.InvariantCulture), ChartboostOrder.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Orders the adapters by a text like "1;2;3" (social, mobile, games); 0 or less leaves one out.</summary>
    public void parseStringAndSortNetworks(string text)
    {
        App.Log.Info("Parsing mediation networks");
        var parts = text.ToLowerInvariant().Split(';');
        if (parts.Length != networks.Length)
            return;
        var last = networks.Length - 1;
        try
        {
            for (var i = 0; i < parts.Length; i++)
            {
                var order = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (order < 1)
                {
                    networks[last] = null;
                    last--;
                    activeNetworks--;
                }
                else
                {
                    networks[order - 1] = networksInit[i];
                }
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            App.Log.Error("Error parsing configuration file:\n" + e.Message);
        }
    }

    /// <summary>A placement asks for an interstitial.</summary>
    public void loadAd(AdLocation location)
    {
        if (_duplicate || !PlacementAllows(location))
            return;
        if (App.Preferences.Get(DeviceOptions.RemovedAds) != 0)
            return;
        if (Showing != null)
            return;
        displayAttempts = 0;
        if (displayType == DisplayType.FALLBACK)
            currentAdIndex = 0;
        if (activeNetworks > 0 && networks[currentAdIndex] is { } network)
            network.loadAd();
        displayCount++;
    }

    /// <summary>Shows the video network's "rewardedVideo" when it is ready; the result is only logged.</summary>
    public void ShowVideoAd()
    {
        var video = AdServices.Of(App).VideoAds;
        if (video?.IsReady(VideoAdNetwork.RewardedPlacement) != true)
            return;
        video.Show(VideoAdNetwork.RewardedPlacement, HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                App.Log.Error("Video failed to show.");
                break;
            case ShowResult.Skipped:
                App.Log.Warn("Video was skipped.");
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_duplicate)
            return;
        foreach (var network in networks)
            network?.destroyAd();
        App.ClearSingle(this);
    }

    private bool PlacementAllows(AdLocation location)
    {
        switch (location)
        {
            case AdLocation.GameStart:
                if (!ShowAdOnMenuScene)
                    return false;
                menuLoadCount++;
                if (menuLoadCount < 2 && !loadAdInMenuAfterStart)
                {
                    App.Log.Info("Skip AD on game start");
                    return false;
                }

                App.Log.Info("Load AD Game start");
                return true;
            case AdLocation.GameOver: return ShowAdOnGameOver;
            case AdLocation.LevelComplete: return ShowAdOnLevelFinish;
            case AdLocation.Pause: return ShowAdOnPause;
            case AdLocation.FacebookFriends: return ShowAdOnFacebookFriends;
            case AdLocation.GameFinishWindow: return ShowAdOnGameFinishWindow;
            case AdLocation.StoreWindow: return ShowAdOnStoreWindow;
            case AdLocation.GamePropertiesWindow: return ShowAdOnGamePropertiesWindow;
            default: return true;
        }
    }

    private HouseAdNetwork House(string name, HouseAdCatalog catalog, MediationSettings settings)
    {
        var house = new HouseAdNetwork(App, name, catalog, settings.ReadinessOf(name), settings);
        if (Fill is { } fill)
            house.Fill = format => fill(name, format);
        return house;
    }

    private void Apply(MediationSettings s)
    {
        displayType = s.DisplayType;
        AudienceNetworkOrder = s.AudienceNetworkOrder;
        AdmobOrder = s.AdmobOrder;
        ChartboostOrder = s.ChartboostOrder;
        AudienceNetworkAndroidId = s.AudienceNetworkAndroidId;
        AudienceNetworkIosId = s.AudienceNetworkIosId;
        AdmobAndroidId = s.AdmobAndroidId;
        AdmobIosId = s.AdmobIosId;
        ChartboostAndroidAppId = s.ChartboostAndroidAppId;
        ChartboostAndroidAppSignature = s.ChartboostAndroidAppSignature;
        ChartboostIosAppId = s.ChartboostIosAppId;
        ChartboostIosAppSignature = s.ChartboostIosAppSignature;
        ShowAdOnMenuScene = s.ShowAdOnMenuScene;
        ShowAdOnGameOver = s.ShowAdOnGameOver;
        ShowAdOnLevelFinish = s.ShowAdOnLevelFinish;
        ShowAdOnPause = s.ShowAdOnPause;
        ShowAdOnFacebookFriends = s.ShowAdOnFacebookFriends;
        ShowAdOnGameFinishWindow = s.ShowAdOnGameFinishWindow;
        ShowAdOnStoreWindow = s.ShowAdOnStoreWindow;
        ShowAdOnGamePropertiesWindow = s.ShowAdOnGamePropertiesWindow;
        loadAdInMenuAfterStart = s.LoadAdInMenuAfterStart;
    }

    private sealed class Mediation
    {
        public AdNetworkAdapter?[] Networks = new AdNetworkAdapter?[NetworksCount];
        public int ActiveNetworks = NetworksCount;
        public int CurrentAdIndex;
        public int DisplayAttempts;
        public Node? Go;
        public Action<HouseAd>? OpenFeature;
    }
}
