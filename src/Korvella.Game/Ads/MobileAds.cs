using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Ui;
using Korvella.Platform.Ads;

namespace Korvella.Game.Ads;

/// <summary>
/// The mobile network's banner, interstitial, native card and rewarded video, for the buttons that show
/// them directly (not through the mediation), with a debug panel of six buttons while <see cref="IsDebug"/>
/// is set. One per app, on a persistent node.
/// </summary>
public sealed class MobileAds : Component
{
    public const string NodeName = "MobileAds";

    /// <summary>The banner goes at the top of the canvas rather than at the bottom.</summary>
    public bool IsOnTop { get; init; }

    /// <summary>Shows the debug panel of six buttons.</summary>
    public bool IsDebug { get; init; }

    /// <summary>Where the current screen comes in the game's order of screens, or -1 for another screen.</summary>
    public int ScreenIndex { get; private set; }

    /// <summary>The same place counted from one.</summary>
    public int ScreenNumber => ScreenIndex + 1;

    private BannerAdView? _banner;
    private Node? _panel;

    public HouseAdNetwork? House { get; init; }

    public BannerAdView? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    internal static MobileAds Create(App app, HouseAdNetwork house)
    {
        var node = new Node(NodeName) { Anchor = default, Pivot = default, Size = App.CanvasSize, FillsParent = true };
        app.MakePersistent(node);
        return node.AddComponent(new MobileAds { House = house });
    }

    // The banner and the native card are loaded ahead too, so the first screen that asks finds one.
    protected override void Awake()
    {
        LoadInterstitial();
        House?.Load(HouseAdFormat.Banner);
        House?.Load(HouseAdFormat.Native);
    }

    protected override void Update(float deltaTime)
    {
        ScreenIndex = App.Screens.CurrentName is { } name ? Array.IndexOf(ScreenOrder, name) : -1;
        // The banner is drawn above the dialogs: it steps aside while one is up and comes back after.
        Banner?.Node.SetActive(!AdMediation.IsDialogUp);
        if (IsDebug && _panel == null)
            _panel = BuildDebugPanel();
        _panel?.SetActive(IsDebug);
    }

    public void LoadInterstitial() => House?.Load(HouseAdFormat.Interstitial);

    public void LoadRewardVideo() => House?.Load(HouseAdFormat.RewardedVideo);

    public void ShowBannerAd()
    {
        App.Log.Info(IsOnTop ? "Advertisement showed on top" : "Advertisement showed on bottom");
        if (House == null || Banner != null)
            return;
        if (App.Preferences.Get(DeviceOptions.RemovedAds) != 0 || AdMediation.IsDialogUp)
            return;
        _banner = House.ShowBanner(IsOnTop, AdMediation.OpenFeature);
        House.Load(HouseAdFormat.Banner);
    }

    public void HideBannerAd()
    {
        Banner?.Hide();
        _banner = null;
    }

    public void ShowInterstitial()
    {
        if (AdMediation.IsDialogUp)
            return;
        if (House?.IsLoaded(HouseAdFormat.Interstitial) != true)
        {
            LoadInterstitial();
            return;
        }

        var view = House.ShowInterstitial(AdMediation.OpenFeature);
        if (view == null)
            return;
        App.Log.Info("Interstitial opened");
        view.Closed += () =>
        {
            App.Log.Info("Interstitial closed");
            LoadInterstitial();
        };
        App.Log.Info("Add loaded");
    }

    public void ShowRewardVideo()
    {
        if (House?.IsLoaded(HouseAdFormat.RewardedVideo) != true)
        {
            LoadRewardVideo();
            return;
        }

        var view = House.ShowRewardedVideo(BuildSettings.RewardForVideoAd);
        if (view != null)
        {
            view.Ended += result =>
            {
                if (result == ShowResult.Finished)
                    App.Log.Info($"User rewarded with: {BuildSettings.RewardForVideoAd} coins");
            };
        }
    }

    /// <summary>A native card in a screen's layout, when the network has one; it loads the next one.</summary>
    public Node? ShowNativeAd(Node parent, Vector2 at)
    {
        if (House == null || App.Preferences.Get(DeviceOptions.RemovedAds) != 0)
            return null;
        var card = House.ShowNative(parent, at, AdMediation.OpenFeature);
        House.Load(HouseAdFormat.Native);
        return card;
    }

    private static readonly string[] ScreenOrder =
        ["LoginSplash", "MenuScene", "GameScene", "Main_Menu_local", "Ludo_local"];

    private Node BuildDebugPanel()
    {
        var panel = PortraitFrame.Under(Node, "DebugPanel");
        (string Name, Vector2 At, Action Run)[] buttons =
        [
            ("Load Full", new Vector2(20, 0), LoadInterstitial),
            ("Load Video", new Vector2(20, 80), LoadRewardVideo),
            ("Show Banner", new Vector2(20, 160), ShowBannerAd),
            ("Show Full", new Vector2(200, 0), ShowInterstitial),
            ("Show Video", new Vector2(200, 80), ShowRewardVideo),
            ("Hide Banner", new Vector2(200, 160), HideBannerAd),
        ];
        // The panel's buttons are 100 by 60 at their top-left corners, as a debug overlay is laid out.
        foreach (var (name, at, run) in buttons)
            panel.ButtonChild(name, at + new Vector2(50, 30), new Vector2(100, 60), name, Palette.PanelLight, run, 18,
                shrinkToFit: true);
        return panel;
    }
}
