/*
 * Drives the whole game on a headless host and counts the interstitials that come up at its
 * natural breaks. The constructor registers the game, makes the networks fill and only then opens
 * the menu, so the first ad loads already succeed. Tests then move between screens and advance the
 * host's time, reading the result from the mediation's house networks. The second class repeats
 * the menu check behind a real guest login and borrows EveryNetworkFills for its own device.
 */
using Korvella.Engine;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Game.Account;
using Korvella.Game.Ads;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Ads;

/// <summary>
/// When the game asks for interstitials, with the shipped mediation settings and every network filling:
/// matches one after another, a pass-and-play game, the menu after a login.
/// </summary>
public sealed class InterstitialMomentsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-ad-moments-").FullName;
    private readonly HeadlessHost _host;

    public InterstitialMomentsTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
        EveryNetworkFills(_host);
        _host.App.Screens.Load(LoginScreens.MenuScene);
        _host.Advance(2);
    }

    private App App => _host.App;

    /// <summary>
    /// Read through App.Run, like the other game state here, so that the services are reached in
    /// the app's own context.
    /// </summary>
    private AdMediation Ads => App.Run(() => GameServices.Of(App).Ads);

    /// <summary>
    /// Summed over the mediation's networks, so a test need not know which one won the request. The
    /// count only grows, which is why the tests compare running totals.
    /// </summary>
    private int ShownCount => Ads.Houses.Sum(h => h.Shown);

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder in time.
        }
    }

    /// <summary>Makes the app's ads with every network filling; their first loads end within two seconds.</summary>
    internal static void EveryNetworkFills(HeadlessHost host) => host.App.Run(() =>
    {
        // MobileAds.House is appended to the mediation's own list so that its Fill is set too.
        // Call this after the game is registered and before time advances, or the first loads run
        // with the old Fill.
        var services = GameServices.Of(host.App);
        foreach (var house in services.Ads.Houses.Append(services.MobileAds.House!))
            house.Fill = _ => true;
    });

    /// <summary>A match against the computer, left from its table; an interstitial that came is closed.</summary>
    private void PlayAndLeaveMatch()
    {
        App.Screens.Load(GameSceneScreen.Name, new Dictionary<string, string> { ["offline"] = "true" });
        _host.Step(3);
        // The table is found by its component, not by a node name; First throws if the scene did
        // not build one within the three frames.
        var table = App.Run(() => App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);
        App.Run(() => table.LeaveGame(true));
        // Leaving takes time to bring the menu back and to let a requested interstitial appear, so
        // Showing is read only after these three seconds.
        _host.Advance(3);
        Assert.Equal(LoginScreens.MenuScene, App.Screens.CurrentName);
        // An open ad is closed here so that it cannot cover the next match. When pacing refused
        // the request, Showing is null and there is nothing to tap.
        if (Ads.Showing is { } ad)
        {
            _host.Tap(ad.Close!);
            _host.Step();
        }
    }

    [Fact]
    public void Two_matches_in_a_row_show_one_interstitial_and_the_next_comes_only_once_the_gap_has_passed()
    {
        var gap = Ads.Pacing.MinimumGapSeconds;
        Assert.Equal(180, gap);
        PlayAndLeaveMatch();
        Assert.Equal(1, ShownCount);
        PlayAndLeaveMatch();
        Assert.Equal(1, ShownCount);

        // The gap is measured from the moment the ad was shown, not from when the match ended. The
        // wait below stops 10 seconds short of it: with a gap of 180 the app stands at 170 seconds
        // after the ad, and the next match ends at about 173, still too soon.
        var firstAt = App.Run(() => AdMediation.LastShownAt)!.Value;
        _host.Advance(firstAt + gap - App.Time - 10, 0.25f);
        PlayAndLeaveMatch();
        Assert.Equal(1, ShownCount);
        // Ten more seconds bring the clock to about 183 seconds after the first ad, so the match
        // that follows is past the gap and gets the second interstitial.
        _host.Advance(10, 0.25f);
        PlayAndLeaveMatch();
        Assert.Equal(2, ShownCount);
    }

    [Fact]
    public void Entering_a_pass_and_play_game_and_leaving_it_by_its_leave_dialog_shows_no_interstitial()
    {
        App.Screens.Load(LocalScreens.Menu);
        _host.Step(2);
        App.Screens.Load(LocalScreens.Board, new Dictionary<string, string> { ["players"] = "2" });
        _host.Advance(3);
        // Escape opens the leave dialog; the assertion on ConfirmScreen proves it is up before its
        // yes handler is called directly.
        _host.PressKey(Key.Escape);
        _host.Advance(3);
        var game = App.Find("GameController")!.RequireComponent<LocalGameController>();
        Assert.True(game.ConfirmScreen.ActiveInHierarchy);
        App.Run(game.YesMethod);
        _host.Step(2);
        // Confirming leads to the local menu, not the main one, so a second exit through Quit is
        // needed to reach MenuScene.
        App.Run(() => App.AllNodes.Select(n => n.GetComponent<LocalMenuController>()).First(c => c != null)!.Quit());
        _host.Advance(3);

        Assert.Equal(LoginScreens.MenuScene, App.Screens.CurrentName);
        Assert.Null(Ads.Showing);
        Assert.Equal(0, ShownCount);
    }
}

/// <summary>The menu a guest login leads to, through a real server.</summary>
public sealed class InterstitialAfterLoginTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void The_menu_after_a_login_and_the_menu_coming_up_again_show_no_interstitial()
    {
        using var device = new SessionDevice(server);
        // Set before Open, so that a missing ad later means the game asked for none, not that no
        // network had one.
        InterstitialMomentsTests.EveryNetworkFills(device.Host);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true
                               && device.App.Screens.CurrentName == LoginScreens.MenuScene, "the guest's menu");
        device.Host.Advance(3);
        var ads = device.App.Run(() => GameServices.Of(device.App).Ads);
        Assert.Null(ads.Showing);

        // Loading the menu again without a new login covers the second way the same scene comes
        // up.
        device.App.Screens.Load(LoginScreens.MenuScene);
        device.Host.Advance(3);
        Assert.Null(ads.Showing);
        Assert.Equal(0, ads.Houses.Sum(h => h.Shown));
    }
}
