/*
 * Checks two things on an OfflineMenu that is prepared through its setup callback: when the rate
 * prompt appears and what it stores, and that a table of the offline page starts one game. Both
 * tests read the outcome from the device preferences or the app's session objects as well as from
 * the screen.
 */
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Game.Profile;
using Korvella.Game.Table;

namespace Korvella.Game.Tests.Menu;

/// <summary>The rate prompt every eighth game, and the offline table's start.</summary>
public sealed class MenuPromptTests
{
    /// <summary>
    /// Showing the prompt also moves the games counter on, from 8 to 9, so the same eighth game
    /// does not prompt again when the menu next opens. Without a prompt the counter stays, as in
    /// the rated row that keeps 8.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 1)]
    [InlineData(8, 0, true, 9)]
    [InlineData(9, 0, false, 9)]
    [InlineData(16, 0, true, 17)]
    [InlineData(8, 1, false, 8)]
    public void The_rate_prompt_shows_every_eighth_game_until_rated_with_its_stars(int played, int rated, bool shown, int after)
    {
        using var menu = new OfflineMenu(app =>
        {
            app.Preferences.Set(DeviceOptions.GamesPlayed, played);
            app.Preferences.Set(DeviceOptions.GameRated, rated);
        });
        Assert.Equal(shown, menu.Shown("RateWindow"));
        Assert.Equal(after, menu.Host.App.Preferences.Get(DeviceOptions.GamesPlayed));
        if (!shown)
            return;
        // RATE waits for the stars; the rating stays in the game, no page is opened for it.
        menu.Host.Tap("RateNow");
        Assert.True(menu.Shown("RateWindow"));
        // The later star replaces the earlier one, and stars count from zero: Star3 stores a
        // rating of 4.
        menu.Host.Tap("Star1");
        menu.Host.Tap("Star3");
        menu.Host.Tap("RateNow");
        menu.Host.Step();
        Assert.False(menu.Shown("RateWindow"));
        Assert.Equal(4, menu.Host.App.Preferences.Get(DeviceOptions.GameRated));
        Assert.Empty(menu.Host.Backend.OpenedUrls);
        Assert.True(menu.Shown("Notice"));
        Assert.Equal(RatePrompt.ThanksText(4), menu.Host.App.Find("Notice")!.FindDescendant("Message")!
            .RequireComponent<Korvella.Engine.Components.Text>().Content);
    }

    [Fact]
    public void The_offline_table_loads_the_board_once_for_two_quick_presses()
    {
        var loads = 0;
        using var menu = new OfflineMenu(app =>
        {
            app.Run(() => PlayerProfile.Current.Data =
                new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "5000" }, true));
            // The counting wrapper still builds the real game screen, so the session checks below
            // run against a real start.
            app.Screens.Register(GameSceneScreen.Name, ctx =>
            {
                loads++;
                GameSceneScreen.Build(ctx);
            });
        });
        var app = menu.Host.App;
        app.Run(() => app.Find("ComputerCard")!.RequireComponent<Korvella.Engine.Components.Button>().Click());
        var table = app.Find("Table4x2000")!.RequireComponent<Korvella.Engine.Components.Button>();
        // Both clicks run in one call, with no step of the host between them, so the second
        // arrives before the screen can change.
        app.Run(() =>
        {
            table.Click();
            table.Click();
        });
        menu.Host.Step(2);
        Assert.Equal(1, loads);
        Assert.Equal("GameScene", app.Screens.CurrentName);
        // The table's name carries both values: Table4x2000 means 4 players at a fee of 2000.
        Assert.Equal(4, TableSession.Of(app).RequiredPlayers);
        Assert.Equal(2000, TableChoice.Of(app).Fee);
        Assert.True(TableSession.Of(app).Offline);
    }
}
