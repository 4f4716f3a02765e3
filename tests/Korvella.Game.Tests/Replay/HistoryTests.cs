/*
 * Checks the match history screen against a running test server, from stored matches to opened
 * replays. The first test lets two devices auto-play a match, keeps the JSON of its final state
 * and compares each player's replay with it. The second stores matches straight on the server, so
 * nothing has to be played, and turns their pages by tap and by keyboard. After a page turn,
 * WaitForPage has to run before the rows are read, because they arrive later than the tap;
 * AssertPager then checks the label and both buttons. The server fixture is shared by the tests of
 * the class.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Input;
using Korvella.Game.Replay;
using Korvella.Game.Tests.Online;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Tests.Replay;

/// <summary>
/// The history through the real test server: a match played there, found in both players' histories and watched
/// again; and a history longer than a page, turned page by page.
/// </summary>
public sealed class HistoryTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void A_match_played_online_is_in_both_histories_and_its_replay_ends_as_the_match_did()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        // A fee of its own, so no other test's device meets these two.
        const int fee = 913;
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        // The second search starts only once this room exists, so that it can join it; two
        // searches at once might leave each device in a room of its own.
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both devices are in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "both finish windows show", 300);
        // This JSON is the yardstick for the rest of the test: the other player's final state, and
        // later both replays, must equal it exactly.
        var ended = table[0].App.Run(() => table[0].Table.Match!.ToJson());
        Assert.Equal(ended, table[1].App.Run(() => table[1].Table.Match!.ToJson()));

        foreach (var device in table.Devices)
        {
            var me = device.Accounts!.AccountId;
            device.App.Screens.Load(HistoryScreen.Name);
            HistoryController? list = null;
            // The controller is looked up again on each poll, as the screen may not be built yet,
            // and an empty list counts as not ready because the matches come from the server.
            table.WaitUntil(() => (list = device.App.Run(() => device.App.Screens.Root?
                .GetComponentsInChildren<HistoryController>().SingleOrDefault())) is { Matches.Count: > 0 },
                "the match is in the history");
            var match = list!.Matches[0];
            Assert.Equal("Quick", match.Variant);
            // YourSeat is a seat number and not an index, so the seat is searched for by its
            // number; it must carry this device's account, which differs between the two passes of
            // the loop.
            Assert.Equal(me, match.Seats.Single(s => s.Seat == match.YourSeat).Id);
            Assert.True(device.Shown("Match0"));

            device.Tap("Match0");
            ReplayController? replay = null;
            table.WaitUntil(() => (replay = device.App.Run(() => device.App.Screens.Root?
                .GetComponentsInChildren<ReplayController>().SingleOrDefault())) != null, "the replay opens");
            // Eight times the speed only shortens the wait; the end state compared below must be
            // the same at any speed.
            device.App.Run(() => replay!.Playback.SetSpeed(8));
            table.WaitUntil(() => device.App.Run(() => replay!.Playback.AtEnd), "the replay reaches its end", 300);
            Assert.Equal(ended, device.App.Run(() => replay!.Playback.State.ToJson()));
        }
    }

    [Fact]
    public void A_history_longer_than_a_page_turns_by_next_and_previous_and_by_the_keyboard()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        var me = device.Accounts!.AccountId;
        var rival = server.CreateAccount("Rival");
        // Three more than a page, kept as the server's rooms keep them, the newest first in this list.
        var now = DateTimeOffset.UtcNow;
        // Entry i is dated 10 * (i + 1) minutes back, so entry 0 is the newest and the ids already
        // stand in the order the pages should list them. Modes alternate, and entries 0, 3, 6 and
        // so on have a computer opponent, the others the rival account.
        var stored = Enumerable.Range(0, HistoryScreen.Shown + 3).Select(i => server.StoreMatch(
            i % 2 == 0 ? MyGameMode.Quick : MyGameMode.Classic, now.AddMinutes(-10 * (i + 1)),
            me, i % 3 == 0 ? "_BOT1" : rival)).ToList();

        device.Tap("HistoryButton");
        var list = WaitForPage(table, device, 0);
        Assert.Equal(stored.Take(HistoryScreen.Shown), list.Matches.Select(m => m.Id));
        AssertPager(device, "PAGE 1", previous: false, next: true);
        Assert.All(Enumerable.Range(0, HistoryScreen.Shown), i => Assert.True(device.Shown("Match" + i)));

        device.Tap("NextPage");
        list = WaitForPage(table, device, 1);
        // What is left after the first page is the three extra matches, so rows Match0 to Match2
        // are filled and Match3 must stay hidden.
        Assert.Equal(stored.Skip(HistoryScreen.Shown), list.Matches.Select(m => m.Id));
        AssertPager(device, "PAGE 2", previous: true, next: false);
        Assert.True(device.Shown("Match2"));
        Assert.False(device.Shown("Match3"));
        // A dimmed NEXT takes no tap: the last page stays.
        device.Tap("NextPage");
        // A few frames give a wrongly accepted tap time to show its effect before the page is
        // read.
        device.Host.Step(5);
        Assert.Equal(1, device.App.Run(() => list.Pages.Page));

        // The keyboard reaches PREVIOUS and presses it.
        PressByKeyboard(device, "PreviousPage");
        list = WaitForPage(table, device, 0);
        Assert.Equal(stored.Take(HistoryScreen.Shown), list.Matches.Select(m => m.Id));
        AssertPager(device, "PAGE 1", previous: false, next: true);

        // A row of the second page opens that match's replay, and BACK from it comes back to that page.
        device.Tap("NextPage");
        WaitForPage(table, device, 1);
        device.Tap("Match1");
        table.WaitUntil(() => device.App.Run(() => device.App.Screens.CurrentName) == ReplayScreen.Name,
            "the replay opens");
        // Rows are numbered within their page: Match1 on the second page is the entry at Shown + 1
        // in the whole list.
        Assert.Equal(stored[HistoryScreen.Shown + 1], device.App.Run(() => ReplayChoice.Of(device.App).MatchId));
        device.Tap("Back");
        list = WaitForPage(table, device, 1);
        AssertPager(device, "PAGE 2", previous: true, next: false);
    }

    /// <summary>
    /// Waits until the history shows the given page, counted from 0, and returns its controller.
    /// Page 1 here is the one labelled PAGE 2.
    /// </summary>
    private static HistoryController WaitForPage(SessionTable table, SessionDevice device, int page)
    {
        HistoryController? list = null;
        // The page number alone is not enough: the load must also have finished and brought rows,
        // or the caller could read a list that is not there yet.
        table.WaitUntil(() => (list = device.App.Run(() => device.App.Screens.Root?
                .GetComponentsInChildren<HistoryController>().SingleOrDefault())) is { } shown
            && device.App.Run(() => shown.Pages is { Loading: false, Matches.Count: > 0 } pages && pages.Page == page),
            $"page {page + 1} of the history shows");
        return list!;
    }

    /// <summary>
    /// Both buttons must be visible even when they cannot be pressed; at either end of the history
    /// one is only dimmed and not interactable.
    /// </summary>
    private static void AssertPager(SessionDevice device, string label, bool previous, bool next)
    {
        Assert.Equal(label, device.Node("PageLabel").RequireComponent<Text>().Content);
        foreach (var (name, pressable) in new[] { ("PreviousPage", previous), ("NextPage", next) })
        {
            var button = device.Node(name).RequireComponent<Button>();
            Assert.True(device.Shown(name), name + " shows");
            Assert.Equal(pressable, button.Interactable);
            Assert.Equal(pressable ? 1f : PressableButton.DimmedAlpha, button.Node.Alpha);
        }
    }

    /// <summary>Tabs to the button and presses Enter on it.</summary>
    private static void PressByKeyboard(SessionDevice device, string name)
    {
        var button = device.Node(name).RequireComponent<Button>();
        // At most 40 Tabs are pressed, so a button the focus cannot reach fails the check below
        // instead of looping for ever. No Tab is sent if it already has the focus.
        for (var i = 0; i < 40 && device.App.Focus.Current != button; i++)
            device.Host.PressKey(Key.Tab);
        Assert.Same(button, device.App.Focus.Current);
        device.Host.PressKey(Key.Enter);
    }
}
