/*
 * Checks joints, captures, the home lock, turn passing and the countdown on boards arranged by
 * hand. Table() starts a match and returns once the first player's die is up. A test then sets
 * pawns with Place, Joint and Arrange, rolls a chosen number and lets the table's time run before
 * it asserts. The arrangement has to come before the roll, because the move starts from it. Where
 * a check loops over the devices, it is because each one keeps its own board.
 */
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>Turns and moves on two devices, alice and bob, where each test sets the board up itself.</summary>
public class TurnAndMoveTests
{
    /// <summary>
    /// With auto play off the devices leave rolling to the test, so the match waits on the first
    /// player's die while the board is arranged.
    /// </summary>
    private static MatchTable Table(MyGameMode mode, int seats = 2, string[]? humans = null)
    {
        var table = new MatchTable(mode, seats, humans ?? ["alice", "bob"]);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        // Seat 0 of the first device is taken as the one who begins. The tests then roll for
        // alice, so they depend on that seat being hers.
        var first = table.Devices[0].Run(() => table.Devices[0].Gui.Seats[0].Id);
        Assert.True(table.RunUntil(() => table[first].MyDieUp(), 5), "the first turn did not start");
        return table;
    }

    private static void Settle(MatchTable table, double seconds = 3) => table.Advance(seconds);

    [Fact]
    public void Joint_dissolving_on_a_safe_cell_ends_the_turn_exactly_once()
    {
        using var table = Table(MyGameMode.Master);
        var alice = table["alice"];
        // Start cell 0 and star cell 8 are safe; a joint on 6 moving 4 walks two cells onto the star.
        table.Place("alice", 0, 6);
        table.Place("alice", 1, 6);
        table.Joint("alice", 0, 1);
        // Counted before the roll, so the check at the end measures only the passes this move
        // causes.
        var sentBefore = table.Sent("alice", SessionEventCode.NextPlayerTurn);
        alice.Roll(4);
        Settle(table);

        foreach (var device in table.Devices)
        {
            var a = device.Pawn("alice", 0);
            var b = device.Pawn("alice", 1);
            Assert.Equal((8, 8), (a.CurrentPosition, b.CurrentPosition));
            // Each pawn holds its own reference to its partner, so both ends have to be cleared.
            Assert.Null(a.PawnInJoint);
            Assert.Null(b.PawnInJoint);
            Assert.Equal("bob", device.CurrentSeat());
        }

        // Two pawns arrive with one roll, yet only one pass may be sent; a second would hand the
        // turn on again.
        Assert.Equal(sentBefore + 1, table.Sent("alice", SessionEventCode.NextPlayerTurn));
        Assert.True(table["bob"].MyDieUp());
    }

    [Fact]
    public void Joint_walking_onto_the_final_home_cell_counts_both_pawns_and_places_the_seat()
    {
        using var table = Table(MyGameMode.Master);
        var alice = table["alice"];
        table.Place("alice", 2, 56);
        table.Place("alice", 3, 56);
        // Pawns 2 and 3 already stand on 56, so the finished count is set to 2 to match. The seat
        // index is looked up on each device rather than shared.
        table.Arrange((match, device) => match.SetFinishedPawns(device.SeatOf("alice"), 2));
        table.Place("alice", 0, 53);
        table.Place("alice", 1, 53);
        table.Joint("alice", 1, 0);
        // Nothing has been captured in this match, so home is opened by hand to let the joint walk
        // up the column.
        table.Arrange((match, device) => match.OpenHome(device.SeatOf("alice")));
        // A joint walks half the die: 53 + 6 / 2 = 56. Its two pawns bring the finished count from
        // 2 to 4.
        alice.Roll(6);
        Settle(table);

        foreach (var device in table.Devices)
        {
            Assert.Equal(4, device.Run(() => device.Gui.Seats[device.SeatOf("alice")].FinishedPawns));
            Assert.Equal("alice", device.Places.FirstOrDefault());
            Assert.True(device.FinishWindowOpen);
        }

        // Two pawns finish together, but the seat announces its finish once.
        Assert.Equal(1, table.Sent("alice", SessionEventCode.FinishedGame));
    }

    [Theory]
    [InlineData(MyGameMode.Classic)]
    [InlineData(MyGameMode.Master)]
    public void Landing_on_a_lone_opponent_captures_it_unlocks_home_and_rolls_again(MyGameMode mode)
    {
        using var table = Table(mode);
        var alice = table["alice"];
        // Positions are counted per seat, so alice's cell 12 has another number for bob; SameCell
        // gives his number for the same cell.
        var bobAt = alice.SameCell("alice", 12, "bob");
        table.Place("alice", 0, 10);
        table.Place("bob", 0, bobAt);
        // 10 + 2 lands on 12. The roll is not a six, so the extra roll checked below has to come
        // from the capture.
        alice.Roll(2);
        Settle(table, 1.5);

        foreach (var device in table.Devices)
        {
            // A captured pawn goes back to its base, which is position -1.
            Assert.Equal(-1, device.Pawn("bob", 0).CurrentPosition);
            Assert.Equal(12, device.Pawn("alice", 0).CurrentPosition);
            Assert.True(device.Run(() => device.Gui.Seats[device.SeatOf("alice")].CanEnterHome));
            Assert.Equal("alice", device.CurrentSeat());
            Assert.Null(device.CheckCells());
        }

        Assert.True(alice.MyDieUp());
    }

    [Theory]
    [InlineData(MyGameMode.Classic, false)]
    [InlineData(MyGameMode.Quick, false)]
    [InlineData(MyGameMode.Master, true)]
    public void Two_pawns_of_one_seat_protect_each_other_except_in_master(MyGameMode mode, bool captured)
    {
        using var table = Table(mode);
        var alice = table["alice"];
        var bobAt = alice.SameCell("alice", 12, "bob");
        table.Place("alice", 0, 10);
        table.Place("bob", 0, bobAt);
        table.Place("bob", 1, bobAt);
        if (mode == MyGameMode.Master)
            table.Joint("bob", 0, 1);
        // A single pawn may not land on a joint, so in Master alice comes as a joint too.
        if (mode == MyGameMode.Master)
        {
            table.Place("alice", 1, 10);
            table.Joint("alice", 0, 1);
        }

        // Both rolls end on alice's cell 12: a joint walks half of 4 from 10, a single pawn the
        // full 2.
        alice.Roll(mode == MyGameMode.Master ? 4 : 2);
        Settle(table, 1.5);
        foreach (var device in table.Devices)
        {
            Assert.Equal(captured ? -1 : bobAt, device.Pawn("bob", 0).CurrentPosition);
            Assert.Equal(captured ? -1 : bobAt, device.Pawn("bob", 1).CurrentPosition);
            Assert.Null(device.CheckCells());
        }
    }

    [Fact]
    public void Third_six_in_a_row_ends_the_turn_after_a_second_without_a_move()
    {
        using var table = Table(MyGameMode.Classic);
        var alice = table["alice"];
        // Two sixes are already counted, so the next one is the third.
        table.Arrange((match, _) => match.SetSixesInRow(2));
        var before = alice.Snapshot();
        alice.Roll(6);
        // The turn is held for a moment after the roll: still alice's at 1.2 seconds, bob's by
        // 1.8.
        table.Advance(1.2);
        Assert.Equal("alice", alice.CurrentSeat());
        Assert.DoesNotContain(alice.Run(() => alice.Board.AllPawns.ToList()), p => p.IsHighlighted);
        table.Advance(0.6);
        Assert.Equal("bob", alice.CurrentSeat());
        Assert.Equal("bob", table["bob"].CurrentSeat());
        // The same snapshot as before the roll shows that the six moved no pawn.
        Assert.Equal(before, alice.Snapshot());
    }

    [Fact]
    public void Home_column_stays_locked_until_the_seat_captures_in_quick()
    {
        using var table = Table(MyGameMode.Quick);
        var alice = table["alice"];
        table.Place("alice", 0, 48);
        // 48 + 2 = 50 stays on the open track and is allowed, while 48 + 3 = 51 would enter the
        // locked home column and is refused.
        Assert.True(alice.Run(() => alice.Pawn("alice", 0).CanMoveQuietly(2)));
        Assert.False(alice.Run(() => alice.Pawn("alice", 0).CanMoveQuietly(3)));
        Assert.True(alice.Run(() => MatchModel.Current.HomeLocked));
        Assert.True(alice.Run(() => alice.Gui.Seats[0].HomeLockObjects!.ActiveSelf));
    }

    [Fact]
    public void Local_countdown_running_out_passes_the_turn_on_every_device()
    {
        using var table = Table(MyGameMode.Classic);
        var alice = table["alice"];
        // Brackets the time limit: the turn is still alice's after 19 seconds and has passed by
        // 20.5.
        table.Advance(19);
        Assert.Equal("alice", alice.CurrentSeat());
        Assert.Equal("alice", table["bob"].CurrentSeat());
        table.Advance(1.5);
        Assert.Equal("bob", alice.CurrentSeat());
        Assert.Equal("bob", table["bob"].CurrentSeat());
        Assert.False(alice.MyDieUp());
        Assert.True(table["bob"].MyDieUp());
        Assert.Equal(1, table.Sent("alice", SessionEventCode.NextPlayerTurn));
        // Bob's countdown on alice's device only runs down; it passes nothing by itself.
        table.Advance(alice.Run(() => TableSession.Current.TurnSeconds) - 1);
        // The wait stops a second short of a full turn, before bob's own device would pass it.
        Assert.Equal("bob", alice.CurrentSeat());
    }

    [Fact]
    public void Triangle_of_the_playing_position_blinks_until_the_roll_and_the_others_stay_hidden()
    {
        using var table = Table(MyGameMode.Classic);
        var bob = table["bob"];
        bool[] Shown() => bob.Run(() => bob.Gui.SeatViews.Select(v => v.Triangle)
            .Select(t => t.ActiveSelf).ToArray());
        // Alice sits opposite bob: position 2 on his board, the red triangle.
        var seen = new HashSet<bool>();
        // A blinking triangle is hidden in some frames, so 30 frames are sampled; the other three
        // must stay hidden in each of them.
        for (var i = 0; i < 30; i++)
        {
            table.Step();
            var shown = Shown();
            Assert.False(shown[0] || shown[1] || shown[3]);
            seen.Add(shown[2]);
        }

        // The set holds distinct values, so a count of 2 means the triangle was seen both shown
        // and hidden.
        Assert.Equal(2, seen.Count);
        table["alice"].Roll(3);
        table.Advance(0.3);
        Assert.All(Shown(), Assert.False);
    }
}
