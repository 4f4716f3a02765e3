using System.Globalization;
using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Ui;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The interstitial mediation: three networks in a configured priority order, a switch per placement, and
/// a request that falls through from a network with nothing ready to the next. In the sequence mode the
/// requests rotate through the networks; in the fallback mode each starts at the first. A non-zero
/// "UserRemovedAds" preference turns every interstitial off. Whether a request that got that far may show
/// one is the <see cref="Pacing"/>'s to say; an interstitial that would come up while a dialog or notice is
/// up stays away. Lives on a persistent node for the whole run.
/// </summary>
public sealed class AdMediation : Component
{
    public const string NodeName = "AdMediation";
    public const int NetworksCount = 3;

    private static readonly AppLocal<Mediation> State = new(() => new Mediation());

    // The settings' mode and placement switches, as they were when the mediation woke.
    private DisplayType _displayType = DisplayType.SEQUENCE;
    private bool _loadAdInMenuAfterStart = true;
    private readonly HashSet<AdLocation> _placementsOn = [];

    // The three adapters in construction order: social, mobile, games.
    private AdNetworkAdapter?[] _adapters = [];

    private bool _duplicate;

    /// <summary>The settings and the house ads the networks serve (from the ads data files unless given).</summary>
    public MediationSettings? Settings { get; init; }

    public HouseAdCatalog? Catalog { get; init; }

    /// <summary>The game-start requests so far, the ones skipped right after the start among them.</summary>
    public int MenuLoadCount { get; private set; }

    /// <summary>
    /// Counts from one the requests that got past their switch, the removed ads, an ad already up and the pacing.
    /// </summary>
    public int DisplayCount { get; private set; } = 1;

    /// <summary>Decides each load's fill for every network (tests); by default the networks' fill rates.</summary>
    public Func<string, HouseAdFormat, bool>? Fill { get; init; }

    /// <summary>When a request may show an interstitial: the moments, the gap, the dialogs.</summary>
    public InterstitialPacing Pacing { get; private set; } = new(InterstitialPacing.DefaultGapSeconds);

    /// <summary>The app time the last interstitial came up at, null before the first.</summary>
    public static double? LastShownAt
    {
        get => State.Value.LastShownAt;
        private set => State.Value.LastShownAt = value;
    }

    /// <summary>The adapters in priority order; disabled slots hold nothing.</summary>
    public static AdNetworkAdapter?[] Networks
    {
        get => State.Value.Networks;
        private set => State.Value.Networks = value;
    }

    /// <summary>The networks the order left in.</summary>
    public static int ActiveNetworks
    {
        get => State.Value.ActiveNetworks;
        private set => State.Value.ActiveNetworks = value;
    }

    /// <summary>The slot of <see cref="Networks"/> the next request starts at.</summary>
    public static int CurrentAdIndex
    {
        get => State.Value.CurrentAdIndex;
        private set => State.Value.CurrentAdIndex = value;
    }

    /// <summary>The networks the request under way has tried.</summary>
    public static int DisplayAttempts
    {
        get => State.Value.DisplayAttempts;
        private set => State.Value.DisplayAttempts = value;
    }

    /// <summary>The node of the app's mediation.</summary>
    public static Node? MediationNode
    {
        get => State.Value.Node;
        private set => State.Value.Node = value;
    }

    /// <summary>What a tap on a house ad's action opens (the menu sets it): the ad's feature name.</summary>
    public static Action<HouseAd>? OpenFeature
    {
        get => State.Value.OpenFeature;
        set => State.Value.OpenFeature = value;
    }

    /// <summary>The house network behind each adapter, in construction order.</summary>
    public IReadOnlyList<HouseAdNetwork> Houses => _adapters.OfType<AdNetworkAdapter>().Select(n => n.House).ToList();

    /// <summary>The interstitial on the screen, if any.</summary>
    public InterstitialAdView? Showing =>
        _adapters.OfType<AdNetworkAdapter>().Select(n => n.Showing).FirstOrDefault(v => v != null);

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
        MediationNode = Node;
        var catalog = Catalog ?? new HouseAdCatalog([]);
        Networks = new AdNetworkAdapter?[NetworksCount];
        ActiveNetworks = NetworksCount;
        CurrentAdIndex = 0;
        DisplayAttempts = 0;
        LastShownAt = null;
        _adapters =
        [
            new SocialAdNetwork(House("social", catalog, settings)),
            new MobileAdNetwork(House("mobile", catalog, settings)),
            new GamesAdNetwork(House("games", catalog, settings)),
        ];
        for (var i = 0; i < Networks.Length; i++)
        {
            if (_adapters[i] is not { } adapter)
                continue;
            adapter.Init();
            Networks[i] = adapter;
        }

        ParseStringAndSortNetworks(string.Join(";",
            settings.AudienceNetworkOrder.ToString(CultureInfo.InvariantCulture),
            settings.AdmobOrder.ToString(CultureInfo.InvariantCulture),
            settings.ChartboostOrder.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Orders the adapters by a text like "1;2;3" (social, mobile, games); 0 or less leaves one out.</summary>
    public void ParseStringAndSortNetworks(string text)
    {
        App.Log.Info("Parsing mediation networks");
        var parts = text.ToLowerInvariant().Split(';');
        if (parts.Length != Networks.Length)
            return;
        var last = Networks.Length - 1;
        try
        {
            for (var i = 0; i < parts.Length; i++)
            {
                var order = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (order < 1)
                {
                    Networks[last] = null;
                    last--;
                    ActiveNetworks--;
                }
                else
                {
                    Networks[order - 1] = _adapters[i];
                }
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            App.Log.Error("Error parsing configuration file:\n" + e.Message);
        }
    }

    /// <summary>A placement asks for an interstitial.</summary>
    public void LoadAd(AdLocation location)
    {
        if (_duplicate || !PlacementAllows(location))
            return;
        if (App.Preferences.Get(DeviceOptions.RemovedAds) != 0)
            return;
        if (Showing != null)
            return;
        var since = LastShownAt is { } last ? App.Time - last : (double?)null;
        var verdict = Pacing.Decide(location, since, IsDialogUp);
        if (verdict != InterstitialVerdict.Show)
        {
            App.Log.Info("Skip AD " + location + ": " + verdict);
            return;
        }

        DisplayAttempts = 0;
        if (_displayType == DisplayType.FALLBACK)
            CurrentAdIndex = 0;
        if (ActiveNetworks > 0 && Networks[CurrentAdIndex] is { } network)
            network.LoadAd();
        DisplayCount++;
    }

    /// <summary>
    /// A dialog or notice is up (something the player is being told or asked, a room invitation among them):
    /// no interstitial comes up over it, and one that is up gives way to it.
    /// </summary>
    internal static bool IsDialogUp => DialogLayer.instance is { DialogUp: true };

    /// <summary>An interstitial of the mediation came up: the pacing counts from now.</summary>
    internal static void NoteShown() => LastShownAt = App.RequireCurrent.Time;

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
        foreach (var network in Networks)
            network?.DestroyAd();
        App.ClearSingle(this);
    }

    private bool PlacementAllows(AdLocation location)
    {
        if (location == AdLocation.GameStart)
        {
            if (!_placementsOn.Contains(location))
                return false;
            MenuLoadCount++;
            if (MenuLoadCount < 2 && !_loadAdInMenuAfterStart)
            {
                App.Log.Info("Skip AD on game start");
                return false;
            }

            App.Log.Info("Load AD Game start");
            return true;
        }

        // A location without a switch of its own is always allowed.
        return !Enum.IsDefined(location) || _placementsOn.Contains(location);
    }

    /// <summary>
    /// The request under way moves on from a network that had nothing: to the next network of the rotation
    /// that holds one, until every active network was tried.
    /// </summary>
    internal static void LoadNextNetwork()
    {
        DisplayAttempts++;
        if (DisplayAttempts >= ActiveNetworks)
            return;
        var networks = Networks;
        for (var i = 0; i < networks.Length; i++)
        {
            CurrentAdIndex = (CurrentAdIndex + 1) % ActiveNetworks;
            if (networks[CurrentAdIndex] is { } next)
            {
                next.LoadAd();
                return;
            }
        }
    }

    /// <summary>The next request starts at the following network (the rotation of the sequence mode).</summary>
    internal static void AdvanceRotation() => CurrentAdIndex = (CurrentAdIndex + 1) % Math.Max(1, ActiveNetworks);

    private HouseAdNetwork House(string name, HouseAdCatalog catalog, MediationSettings settings)
    {
        var house = new HouseAdNetwork(App, name, catalog, settings.ReadinessOf(name), settings);
        if (Fill is { } fill)
            house.Fill = format => fill(name, format);
        return house;
    }

    private void Apply(MediationSettings s)
    {
        _displayType = s.DisplayType;
        Pacing = new InterstitialPacing(s.MinimumInterstitialGapSeconds);
        _loadAdInMenuAfterStart = s.LoadAdInMenuAfterStart;
        _placementsOn.Clear();
        (AdLocation Location, bool On)[] switches =
        [
            (AdLocation.GameStart, s.ShowAdOnMenuScene), (AdLocation.GameOver, s.ShowAdOnGameOver),
            (AdLocation.LevelComplete, s.ShowAdOnLevelFinish), (AdLocation.Pause, s.ShowAdOnPause),
            (AdLocation.Friends, s.ShowAdOnFacebookFriends),
            (AdLocation.GameFinishWindow, s.ShowAdOnGameFinishWindow),
            (AdLocation.StoreWindow, s.ShowAdOnStoreWindow),
            (AdLocation.GamePropertiesWindow, s.ShowAdOnGamePropertiesWindow),
        ];
        foreach (var (location, on) in switches)
        {
            if (on)
                _placementsOn.Add(location);
        }
    }

    private sealed class Mediation
    {
        public AdNetworkAdapter?[] Networks { get; set; } = new AdNetworkAdapter?[NetworksCount];
        public int ActiveNetworks { get; set; } = NetworksCount;
        public int CurrentAdIndex { get; set; }
        public int DisplayAttempts { get; set; }
        public Node? Node { get; set; }
        public Action<HouseAd>? OpenFeature { get; set; }
        public double? LastShownAt { get; set; }
    }
}
