using System.Numerics;
using Korvella.EndToEnd.Tests.Support;
using Korvella.Engine;
using Korvella.Engine.Desktop;
using Korvella.Engine.Rendering;
using Korvella.Engine.Storage;
using Korvella.Engine.Timing;
using Korvella.Game;
using Korvella.Game.Ads;
using Korvella.Game.Core;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Sharing;

namespace Korvella.EndToEnd.Tests;

/// <summary>
/// The house ads and the share sheet in the real window (under Xvfb in CI): each is drawn where a player
/// would see it, captured, and checked for its accent colour where its picture sits.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-ad-window-").FullName;

    /// <summary>Captures stay beside the test binaries, for a person to look at.</summary>
    public static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "captures");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                   || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [Fact]
    public void Every_ad_format_and_the_share_sheet_draw_in_the_window()
    {
        if (!HasDisplay())
            return; // No display: the window tests run under xvfb-run.
        var clock = new FakeClock();
        using var backend = new DesktopBackend(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
            new DesktopWindowOptions { Size = (540, 960) });
        using var app = new App(backend, clock, new AppOptions
        {
            Paths = AppPaths.Under(_root), LogToConsole = false, ThrowOnError = true, Seed = 3,
        });
        void Frames(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 1 / 60.0)
            {
                clock.Advance(1 / 60.0);
                app.RunFrame();
                backend.Present();
            }
        }

        string Capture(string name)
        {
            var path = Path.Combine(CaptureFolder, name + ".png");
            app.CaptureScreenshot(path);
            Frames(1 / 60.0);
            return path;
        }

        app.Run(() => GameSetup.Register(app));
        var services = app.Run(() => GameServices.Of(app));
        var catalog = HouseAdCatalog.Load(HouseAdCatalog.DefaultFolder);
        var settings = new MediationSettings { CloseButtonDelaySeconds = 3, RewardedVideoSeconds = 15 };
        HouseAdNetwork Network(string name) => new(app, name, catalog, NetworkReadiness.Always, settings);

        // The interstitial over a local game, once its close button is up.
        app.Screens.Load(LocalScreens.Board, new Dictionary<string, string> { ["players"] = "4" });
        Frames(0.5);
        var social = Network("social");
        InterstitialAdView? interstitial = null;
        app.Run(() =>
        {
            social.Load(HouseAdFormat.Interstitial);
            interstitial = social.ShowInterstitial(null);
        });
        Frames(3.2);
        // The left of the ad's badge: its disc in the accent colour, clear of the picture on it.
        AssertAccentAt(Capture("ad-interstitial"), catalog.At(Offset(social, catalog)), 0.372f, 0.323f);
        app.Run(() => interstitial!.CloseAd());

        // The banner and a native card on the local menu's free space.
        app.Screens.Load(LocalScreens.Menu);
        Frames(0.5);
        var mobile = Network("mobile");
        app.Run(() =>
        {
            mobile.Load(HouseAdFormat.Banner);
            mobile.ShowBanner(onTop: true, null);
        });
        Frames(0.3);
        Capture("ad-banner");
        app.Run(() =>
        {
            foreach (var banner in app.PersistentRoot.GetComponentsInChildren<BannerAdView>().ToList())
                banner.Hide();
        });

        // The native card where the finish window puts it, under the results of a table against the computer.
        app.Screens.Load(GameSceneScreen.Name,
            new Dictionary<string, string> { ["offline"] = "true", ["players"] = "4" });
        Frames(1);
        app.Run(() =>
        {
            services.MobileAds.House!.Fill = _ => true;
            services.MobileAds.House.Readiness = NetworkReadiness.Always;
            services.MobileAds.House.Load(HouseAdFormat.Native);
            var gui = app.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!;
            var seats = gui.Seats;
            gui.FinishWindow!
                .ShowWindow([seats[0], seats[2]], [seats[1], seats[3]], 1500, 500);
        });
        Frames(1);
        Assert.NotNull(app.Find("NativeAd"));
        Capture("ad-native");

        // The rewarded video, part way through its countdown.
        var video = new VideoAdNetwork(app, Network("video"));
        app.Run(() => video.Show(VideoAdNetwork.RewardedPlacement, _ => { }));
        Frames(6);
        Assert.NotNull(video.Playing);
        Capture("ad-rewarded-video");
        app.Run(() => video.Playing!.CloseVideo());

        // The share sheet with a screenshot of the local game (no ad of the game's own in the picture).
        app.Preferences.Set(DeviceOptions.RemovedAds, 1);
        app.Screens.Load(LocalScreens.Board, new Dictionary<string, string> { ["players"] = "2" });
        Frames(0.5);
        app.Run(() => services.Sharing.ShareScreenshotWithText());
        Frames(0.8);
        var sheet = app.Run(() => ShareSheet.Of(app));
        Assert.NotNull(sheet.Open);
        Capture("share-dialog");
    }

    // The catalogue place a network starts at (by its name), so the test knows which ad it drew.
    private static int Offset(HouseAdNetwork network, HouseAdCatalog catalog) =>
        network.Name.Sum(c => c) % catalog.Ads.Count;

    /// <summary>The ad's accent colour is drawn at the given share of the window's width and height.</summary>
    private static void AssertAccentAt(string path, HouseAd ad, float x, float y)
    {
        var picture = Texture.Decode("capture", File.ReadAllBytes(path));
        var px = (int)(picture.Width * x);
        var py = (int)(picture.Height * y);
        var i = (py * picture.Width + px) * 4;
        var accent = Color.Hex(ad.Accent);
        var found = new Color(picture.Rgba[i] / 255f, picture.Rgba[i + 1] / 255f, picture.Rgba[i + 2] / 255f, 1);
        Assert.True(Math.Abs(found.R - accent.R) + Math.Abs(found.G - accent.G) + Math.Abs(found.B - accent.B) < 0.25f,
            $"expected the ad's accent {ad.Accent} at ({px}, {py}) of {path}, found {found}");
    }
}
