using System.Diagnostics;
using Korvella.Game.Account;
using Korvella.Game.Ads;
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// The server's turn clock on the devices of a real session: a device whose loop stood still during its turn
/// (a closed laptop lid) counts on from what the server says, and one the referee took out for it is told why
/// and plays on elsewhere.
/// </summary>
public sealed class TurnClockTests(ShortTurnServer server) : IClassFixture<ShortTurnServer>
{
    private static TableController Gui(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);

    /// <summary>The countdown a device shows for the seat whose turn it is on that device.</summary>
    private static TurnTimer RingOf(SessionDevice device, int seat) => device.App.Run(() =>
        Gui(device).Seats[seat].Timer!.RequireComponent<TurnTimer>());

    private static bool MyTurnToRoll(SessionDevice device) => device.App.Run(() =>
        Gui(device) is { AllPlayersReady: true } gui && gui.CurrentPlayerIndex == gui.MyIndex
        && gui.Seats[gui.MyIndex].Dice!.GetComponent<GameDiceController>() is { CanRoll: true });

    public static TheoryData<double, bool> Freezes => new()
    {
        // seconds the device stands still from the start of its turn, whether the referee takes it out
        { 2.5, false },
        { ShortTurnServer.TurnSeconds + ShortTurnServer.GraceSeconds + 2, true },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void A_device_frozen_in_its_turn_counts_on_from_the_server_and_plays_in_time_or_is_told_it_was_taken_out(
        double freezeSeconds, bool takenOut)
    {
        using var table = new SessionTable(server, 3).LogInAsGuests();
        var (alice, bob, carol) = (table[0], table[1], table[2]);
        var fee = takenOut ? 9_511 : 9_512;
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => alice.Rooms!.RoomClient!.InRoom, "alice made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => SessionTable.InMatch(alice) && SessionTable.InMatch(bob), "both are in the match");
        SessionTable.AutoPlay(alice);
        // Every interstitial fills on bob's device: an ad that may show would.
        bob.App.Run(() =>
        {
            foreach (var house in AdServices.Of(bob.App).Ads.Houses)
                house.Fill = _ => true;
        });

        var seat = bob.App.Run(() => Gui(bob).MyIndex);
        // A turn's worth left (the first turn also has the start's seconds on top, which the ring does not show).
        table.WaitUntil(() => MyTurnToRoll(bob) && bob.App.Run(() => TurnClock.Of(bob.App).UsableSeconds(seat)) is
            { } usable && usable <= ShortTurnServer.TurnSeconds && usable >= ShortTurnServer.TurnSeconds - 1,
            "bob's turn, on the server's clock");

        table.Frozen.Add(bob);
        var frozen = Stopwatch.StartNew();
        while (frozen.Elapsed.TotalSeconds < freezeSeconds)
        {
            table.Step();
            Thread.Sleep(5);
        }

        table.Frozen.Remove(bob);
        table.Step();
        if (!takenOut)
        {
            // Not a fresh turn: what the server has left, as alice's device shows it too.
            var left = RingOf(bob, seat).SecondsLeft;
            Assert.InRange(left, 0, (int)Math.Ceiling(ShortTurnServer.TurnSeconds - freezeSeconds + 0.5));
            Assert.InRange(RingOf(alice, seat).SecondsLeft, left - 1, left + 1);
            SessionTable.AutoPlay(bob);
            table.WaitUntil(() => SessionTable.FinishWindowShown(alice) && SessionTable.FinishWindowShown(bob),
                "both finish the match", 300);
            Assert.Equal(alice.App.Run(() => TableSession.Current.Match!.ToJson()),
                bob.App.Run(() => TableSession.Current.Match!.ToJson()));
            Assert.DoesNotContain(bob.App.Run(() => TableSession.Current.Match!.Seats), s => s.Left);
            return;
        }

        // Bob's device hears it was taken out: the menu tells why, and no ad covers it.
        table.WaitUntil(() => bob.App.Screens.CurrentName == LoginScreens.MenuScene && bob.Shown("Notice"),
            "bob's menu and its notice");
        Assert.Equal(TableController.TurnRanOutTitle, bob.TextOf("Notice", "Title"));
        Assert.False(bob.App.Run(() => bob.Rooms!.RoomClient!.InRoom));
        table.Advance(3);
        Assert.True(bob.Shown("Notice"));
        Assert.Null(bob.App.Run(() => AdServices.Of(bob.App).Ads.Showing));
        table.WaitUntil(() => SessionTable.FinishWindowShown(alice), "alice's match ends without bob");

        // And the next table works at once.
        bob.Tap("NoticeOk");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee + 100);
        table.WaitUntil(() => bob.Rooms!.RoomClient!.InRoom, "bob made a room");
        table.SearchTable(2, MyGameMode.Quick, MyGameType.TwoPlayer, fee + 100);
        table.WaitUntil(() => SessionTable.InMatch(bob) && SessionTable.InMatch(carol), "bob and carol are in a match");
    }
}
