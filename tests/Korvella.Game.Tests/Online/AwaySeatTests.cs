/*
 * Plays a two-player match on a shared server, ends one device without a goodbye and lets the
 * computer play its seat. A second device on the same folder then returns through the menu's
 * dialog, gets the seat back and plays to the end. Small helpers read the table controller, a
 * snapshot of the match and the room grain's report. The closing checks compare both devices with
 * the referee, once both finish windows show.
 */
using Korvella.Game.Account;
using Korvella.Game.Menu;
using Korvella.Game.Match;
using Korvella.Game.Online;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Server.Grains;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// A device that drops mid-match leaves its seat to the computer until it is back: the table plays on, and the
/// devices and the server's referee hold one match all along.
/// </summary>
public sealed class AwaySeatTests(SessionServer server, ITestOutputHelper output) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Throws when no node carries a TableController, so it may be called only while the device is
    /// at a table. Tests also call it inside their own App.Run.
    /// </summary>
    private static TableController Gui(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);

    /// <summary>
    /// Takes the state, the cursor and the away flags in one App.Run, so that the three belong
    /// together. It needs a current match.
    /// </summary>
    private static MatchStateView Match(SessionDevice device) => device.App.Run(() =>
    {
        var match = TableSession.Current.Match!;
        return new MatchStateView(match.ToJson(), match.BotCursor, [.. match.Seats.Select(s => s.Away)]);
    });

    private sealed record MatchStateView(string Json, int BotCursor, bool[] Away);

    private RefereeReport Report(string room) => server.Services.GetRequiredService<IGrainFactory>()
        .GetGrain<IRoomGrain>(GrainKeys.Room(TableRooms.GameVersion, room)).ReportAsync().GetAwaiter().GetResult();

    [Fact]
    public void The_computer_plays_a_dropped_seat_until_its_device_is_back_and_every_copy_of_the_match_agrees()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, 9_451);
        // The first device must be in its room before the second one searches, so that the second
        // can join it there.
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, 9_451);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.Advance(2);
        var (alice, bob) = (table[0], table[1]);
        var room = alice.App.Run(() => alice.Rooms!.RoomClient!.CurrentRoom!.Name);
        var bobId = bob.Accounts!.AccountId;
        // Looked up while both devices are alive, because the waits below still need the seat
        // after bob's host is gone.
        var bobSeat = alice.App.Run(() => Gui(alice).GetPlayerPosition(bobId));

        // Bob's process dies without a word to the room.
        var client = bob.Rooms!.RoomClient!;
        // The host goes first and the connection second, so bob's app is already gone when the
        // room loses him.
        bob.Host.Dispose();
        client.DisconnectAsync().GetAwaiter().GetResult();
        table.WaitUntil(() => Match(alice).Away[bobSeat], "alice's match takes bob's seat as away");

        // Bob's turns go on without him, played on alice's device from the script, well within one turn's time.
        var cursor = Match(alice).BotCursor;
        // From a cursor of 7 this waits for 9. The finish window ends the wait as well, so a match
        // that is over too early fails on the assertion below with its own message instead of on
        // the time limit.
        table.WaitUntil(() => Match(alice).BotCursor >= cursor + 2 || SessionTable.FinishWindowShown(alice),
            "two of bob's turns played by the computer", 20);
        Assert.Equal(0, Report(room).TimedOut);
        Assert.False(alice.App.Run(() => Gui(alice).FinishWindowActive), "the match ended before bob came back");

        // Opened on the folder of the disposed device, so the restart works on the data bob's
        // first run left there.
        var again = new SessionDevice(server, bob.Folder, seed: 51);
        again.Open();
        // Later checks go over table.Devices and would otherwise still meet the disposed device.
        table.Devices[1] = again;
        table.WaitUntil(() => again.App.Screens.CurrentName == LoginScreens.MenuScene, "the restarted device's menu");
        table.WaitUntil(() => again.Shown(TableReturnOffer.DialogName), "the return dialog");
        again.Tap("ReturnToTable");
        // InMatch is asked first because Gui throws as long as no table is open.
        table.WaitUntil(() => SessionTable.InMatch(again) && again.App.Run(() => Gui(again).Resumes) == 1,
            "bob's device takes up the match");
        // The script set up earlier belonged to the disposed device, so the new one needs its own.
        SessionTable.AutoPlay(again);
        // Alice holds the turn whenever the computer does not, so her device gives bob's seat back.
        table.WaitUntil(() => !Match(alice).Away[bobSeat], "alice's match gives bob his seat back");
        table.WaitUntil(() => !Match(again).Away[bobSeat], "bob's match has his seat given back too");
        output.WriteLine($"The computer played bob's seat up to script place {Match(alice).BotCursor}");

        // The rest of the match has to be played out, hence the longer limit.
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "every finish window shows", 300);
        var report = Report(room);
        // Together with the next check this makes three copies equal: alice's, bob's and the
        // referee's.
        Assert.Equal(Match(alice).Json, Match(again).Json);
        Assert.Equal(report.State, Match(alice).Json);
        Assert.Equal(0, report.TimedOut);
        Assert.Equal(0, report.Refusals);
        Assert.Equal(0, alice.App.Run(() => Gui(alice).DroppedEvents));
        Assert.Equal(0, again.App.Run(() => Gui(again).DroppedEvents));
        Assert.False(alice.App.Run(() => TableSession.Current.Match!.Seats.Any(s => s.Left || s.Away)));
    }
}
