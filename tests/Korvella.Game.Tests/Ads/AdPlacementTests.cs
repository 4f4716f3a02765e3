/*
 * Plays an offline match in a headless app to check that leaving it brings up an interstitial and
 * that the finish window has its native card and share button. The constructor runs before each
 * test: it registers the game, makes the networks fill, lets their loads finish and only then
 * opens the match screen. Unlike tests built on AdsTable, these keep the app's own mediation and
 * settings.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Match;
using Korvella.Game.Sharing;

namespace Korvella.Game.Tests.Ads;

/// <summary>The placements and the share button of the match screen, with the app's own ads settings.</summary>
public sealed class AdPlacementTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public AdPlacementTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
        Services = _host.App.Run(() => GameServices.Of(_host.App));
        // Every network fills; the loads the app started at once come back within their load times.
        foreach (var house in Services.Ads.Houses.Append(Services.MobileAds.House!))
            house.Fill = _ => true;
        _host.Advance(2);
        _host.App.Screens.Load(GameSceneScreen.Name, new Dictionary<string, string> { ["offline"] = "true" });
        _host.Step(3);
        // Found by its component among the live nodes; First throws if the match screen did not
        // come up, so the tests never run without a table.
        Gui = _host.App.Run(() => _host.App.AllNodes.Select(n => n.GetComponent<TableController>())
            .First(c => c != null)!);
    }

    private GameServices Services { get; }
    private TableController Gui { get; }

    public void Dispose()
    {
        // The host goes first, as files it still holds open could keep the folder from being
        // deleted.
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

    [Fact]
    public void Leaving_a_match_shows_an_interstitial_that_stays_up_over_the_menu_until_it_is_closed()
    {
        _host.App.Run(() => Gui.LeaveGame(true));
        _host.Step(3);
        Assert.Equal("MenuScene", _host.App.Screens.CurrentName);
        var shown = Services.Ads.Showing;
        Assert.NotNull(shown);
        Assert.True(shown!.Node.ActiveInHierarchy);
        // Just past the configured delay, because the close button cannot be tapped before it
        // shows.
        _host.Advance(Services.Ads.Settings!.CloseButtonDelaySeconds + 0.1);
        _host.Tap(shown.Close!);
        _host.Step();
        Assert.Null(Services.Ads.Showing);
    }

    [Fact]
    public void The_finish_window_offers_a_native_card_and_shares_a_picture_of_the_results()
    {
        _host.App.Run(() =>
        {
            Gui.ShowGameFinishWindow();
        });
        _host.Step(2);
        Assert.NotNull(_host.App.Find("NativeAd"));
        _host.Tap("ShareButton");
        // Gives the picture time to be written and the sheet time to open before both are checked.
        _host.Advance(0.3);
        var sheet = _host.App.Run(() => ShareSheet.Of(_host.App));
        Assert.NotNull(sheet.Open);
        Assert.Equal(Path.Combine(_host.App.Paths.DataDir, "screenshot.png"), sheet.Open!.Request.FilePath);
        Assert.True(File.Exists(sheet.Open.Request.FilePath));
    }
}
