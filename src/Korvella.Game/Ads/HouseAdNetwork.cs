using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ads;

/// <summary>
/// One ad network serving Korvella's house ads: per unit (interstitial, banner, native, rewarded video) it
/// loads an ad, which takes a while and may come back empty as a real network's fill would, and shows it
/// on the app's ad layer above every screen. Each load picks the next ad of the catalogue.
/// </summary>
public sealed class HouseAdNetwork
{
    /// <summary>The persistent node the ads are drawn on, above the screens.</summary>
    public const string LayerName = "AdLayer";

    private readonly App _app;
    private readonly HouseAdCatalog _catalog;
    private readonly Dictionary<HouseAdFormat, HouseAd> _loaded = [];
    private readonly HashSet<HouseAdFormat> _loading = [];
    private int _served;

    public HouseAdNetwork(App app, string name, HouseAdCatalog catalog, NetworkReadiness readiness,
        MediationSettings settings)
    {
        _app = app;
        Name = name;
        _catalog = catalog;
        Readiness = readiness;
        Settings = settings;
        // Each network starts at its own place in the catalogue, so two networks rarely show the same ad.
        _served = name.Sum(c => c) % Math.Max(1, catalog.Ads.Count);
    }

    public string Name { get; }

    public NetworkReadiness Readiness { get; set; }

    public MediationSettings Settings { get; }

    /// <summary>Decides whether a finished load fills; by default a draw against the fill rate.</summary>
    public Func<HouseAdFormat, bool>? Fill { get; set; }

    /// <summary>Ads this network has put on the screen.</summary>
    public int Shown { get; private set; }

    /// <summary>A load ended: the unit and whether an ad came.</summary>
    public event Action<HouseAdFormat, bool>? LoadEnded;

    public bool IsLoaded(HouseAdFormat format) => _loaded.ContainsKey(format);

    public bool IsLoading(HouseAdFormat format) => _loading.Contains(format);

    /// <summary>Starts loading the unit unless an ad is there or on its way.</summary>
    public void Load(HouseAdFormat format)
    {
        if (IsLoaded(format) || !_loading.Add(format))
            return;
        if (Readiness.LoadSeconds <= 0)
            Finish(format);
        else
            _app.Scheduler.After(Readiness.LoadSeconds, () => Finish(format), StepName(format), Layer(_app));
    }

    /// <summary>Forgets the loaded ads and stops the loads under way.</summary>
    public void Reset()
    {
        _loaded.Clear();
        foreach (var format in _loading)
            _app.Scheduler.Cancel(StepName(format));
        _loading.Clear();
    }

    public InterstitialAdView? ShowInterstitial(Action<HouseAd>? onAction) =>
        Take(HouseAdFormat.Interstitial) is { } ad
            ? HouseAdViews.Interstitial(Front(), ad, Name, Settings.CloseButtonDelaySeconds, onAction)
            : null;

    public BannerAdView? ShowBanner(bool onTop, Action<HouseAd>? onAction) =>
        Take(HouseAdFormat.Banner) is { } ad ? HouseAdViews.Banner(Front(), ad, Name, onTop, onAction) : null;

    public Node? ShowNative(Node parent, Vector2 at, Action<HouseAd>? onAction) =>
        Take(HouseAdFormat.Native) is { } ad ? HouseAdViews.Native(parent, at, ad, Name, onAction) : null;

    public RewardedVideoView? ShowRewardedVideo(int reward) =>
        Take(HouseAdFormat.RewardedVideo) is { } ad
            ? HouseAdViews.RewardedVideo(Front(), ad, Name, Settings.RewardedVideoSeconds, reward)
            : null;

    /// <summary>The app's ad layer, made on first use as the last persistent node.</summary>
    public static Node Layer(App app)
    {
        var slot = app.Single<LayerSlot>();
        if (slot.Layer is { IsDestroyed: false } layer)
            return layer;
        slot.Layer = layer = new Node(LayerName)
            { Anchor = default, Pivot = default, Size = App.CanvasSize, FillsParent = true };
        app.MakePersistent(layer);
        return layer;
    }

    /// <summary>Where the app keeps its ad layer: every house network of the app draws on the same one.</summary>
    private sealed class LayerSlot
    {
        internal Node? Layer { get; set; }
    }

    private Node Front()
    {
        var layer = Layer(_app);
        // Above the other persistent layers (dialogs, the connection notice) that came later.
        layer.BringToFront();
        return layer;
    }

    // Two networks may share a name (the mediation's and the direct buttons'): each cancels only its own loads.
    private string StepName(HouseAdFormat format) =>
        $"{Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}.{format}.load";

    private HouseAd? Take(HouseAdFormat format)
    {
        if (!_loaded.Remove(format, out var ad))
            return null;
        Shown++;
        return ad;
    }

    private void Finish(HouseAdFormat format)
    {
        if (!_loading.Remove(format))
            return;
        var filled = Fill?.Invoke(format) ?? _app.Random.NextDouble() < Readiness.FillRate;
        if (filled)
            _loaded[format] = _catalog.At(_served++);
        LoadEnded?.Invoke(format, filled);
    }
}
