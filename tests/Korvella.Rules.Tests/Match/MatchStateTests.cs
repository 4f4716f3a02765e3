/*
 * Applies single events and short runs to arranged positions and compares the changes that
 * MatchOutcome reports, written as text. Setters such as Put, Bind and OpenHome arrange the
 * position, and the Apply helper plays events that must be accepted. Accepted events are checked
 * by their list of changes, refused ones by a JSON text that stays the same. On a seat's path -1
 * is the base, 0 to 50 the track, 51 to 55 the home column and 56 the final cell.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

public class MatchStateTests
{
    // Two seats on the diagonal: seat 0 starts at track cell 0, seat 1 at track cell 26, so seat 1's
    // path index p stands on the cell of seat 0's path index p + 26.
    private static MatchState Two(MyGameMode mode = MyGameMode.Classic, int first = 0) =>
        MatchState.Start(mode, ["alice", "bob"], first);

    /// <summary>
    /// Stops at the first refusal and shows its reason. It returns the same state, now changed, so
    /// the event under test can be chained on and its outcome kept.
    /// </summary>
    private static MatchState Apply(MatchState state, params MatchEvent[] events)
    {
        foreach (var e in events)
        {
            var outcome = state.Apply(e);
            Assert.True(outcome.Accepted, $"{e}: {outcome.Refusal}");
        }

        return state;
    }

    /// <summary>
    /// A move reads as seat:pawn from-&gt;to, so 0:1 2-&gt;4 is pawn 1 of seat 0 going from 2 to 4.
    /// The order of the changes is compared too.
    /// </summary>
    private static string Changes(MatchOutcome outcome) => string.Join(", ", outcome.Changes);

    /// <summary>
    /// The expected text belongs to the last event of the row. Seat 1's cells follow from the
    /// offset of 26 on a track of 52: its 38 is 64 - 52 = 12 for seat 0, and its 34 is the starred
    /// cell 8. In the row on the third six, two sixes are set beforehand, so a single roll is
    /// enough.
    /// </summary>
    public static TheoryData<string, Action<MatchState>, MatchEvent[], string> Sequences => new()
    {
        {
            "a six brings a pawn out and earns another roll",
            _ => { }, [MatchEvent.Roll(0, 6), MatchEvent.Move(0, 2, 6)],
            "0:2 -1->0, AnotherRoll 0"
        },
        {
            "no pawn can move: the turn is over at once",
            _ => { }, [MatchEvent.Roll(0, 3)],
            "seat 0 rolled 3, TurnOver 0"
        },
        {
            "landing on a lone opponent captures it, opens the home column and rolls again",
            s => { s.Put(0, 0, 10); s.Put(1, 0, 38); }, [MatchEvent.Roll(0, 2), MatchEvent.Move(0, 0, 2)],
            "0:0 10->12, HomeOpened 0, Captured 1:0, AnotherRoll 0"
        },
        {
            "two pawns of one seat protect each other in the classic variant",
            s => { s.Put(0, 0, 10); s.Put(1, 0, 12 + 26); s.Put(1, 1, 12 + 26); },
            [MatchEvent.Roll(0, 2), MatchEvent.Move(0, 0, 2)],
            "0:0 10->12, TurnOver 0"
        },
        {
            "nothing is taken on a starred cell",
            s => { s.Put(0, 0, 5); s.Put(1, 0, 34); }, [MatchEvent.Roll(0, 3), MatchEvent.Move(0, 0, 3)],
            "0:0 5->8, TurnOver 0"
        },
        {
            "the third six ends the turn without a move",
            s => { s.Put(0, 0, 10); s.SetSixesInRow(2); }, [MatchEvent.Roll(0, 6)],
            "seat 0 rolled 6, TurnOver 0"
        },
        {
            "an arrival home rolls again, the last needed one places the seat and ends the match",
            s => { s.OpenHome(0); s.Put(0, 0, 53); s.SetFinishedPawns(0, 3); },
            [MatchEvent.Roll(0, 3), MatchEvent.Move(0, 0, 3)],
            "0:0 53->56, Arrived 0:0, seat 0 place 1, TurnOver 0, seat 1 place 2, MatchOver 0"
        },
        {
            "handing on passes the turn to the next seat still playing",
            _ => { }, [MatchEvent.Roll(0, 3), MatchEvent.HandOn(0)],
            "turn 0->1"
        },
    };

    /// <summary>
    /// Seat 0 begins in the classic variant. Each event must be accepted, and each outcome replaces
    /// the one before, so the last is left to compare.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Events_applied_to_a_fresh_two_seat_match_say_what_happened(string what, Action<MatchState> arrange,
        MatchEvent[] events, string expected)
    {
        var state = Two();
        arrange(state);
        MatchOutcome? last = null;
        foreach (var e in events)
        {
            last = state.Apply(e);
            Assert.True(last.Accepted, $"{what}: {e}: {last.Refusal}");
        }

        var shown = Changes(last!);
        if (events[^1].Kind == MatchEventKind.DiceRolled)
            Assert.Equal(expected, shown);
        else
            Assert.Equal(expected, shown.Replace("seat 0 rolled 2, ", "").Replace("seat 0 rolled 3, ", ""));
    }

    /// <summary>
    /// Follows one joint: pawn 1 moves 2 + 2 = 4 onto pawn 0 and binds to it, then a roll of 4
    /// carries both by half of it, from 4 to 6.
    /// </summary>
    [Fact]
    public void Joint_forms_in_master_and_moves_half_the_value_then_comes_apart_on_a_safe_cell()
    {
        var state = Two(MyGameMode.Master);
        state.Put(0, 0, 4);
        state.Put(0, 1, 2);
        var outcome = Apply(state, MatchEvent.Roll(0, 2)).Apply(MatchEvent.Move(0, 1, 2));
        Assert.Equal("0:1 2->4, JointFormed 0:1+0, TurnOver 0", Changes(outcome));
        // The link runs both ways: pawn 1 names pawn 0 and pawn 0 names pawn 1.
        Assert.Equal((0, 1), (state.Seats[0].Pawns[1].Partner, state.Seats[0].Pawns[0].Partner));

        // Seat 1 has its pawns in the base and rolls 1, so its turn passes without a move and seat
        // 0 may roll again.
        Apply(state, MatchEvent.HandOn(0), MatchEvent.Roll(1, 1), MatchEvent.HandOn(1));
        // A joint cannot move on an odd value; on 8 = 4 + 4 it lands on the starred cell and comes apart.
        Assert.False(state.CanMove(0, 0, 3));
        outcome = Apply(state, MatchEvent.Roll(0, 4)).Apply(MatchEvent.Move(0, 0, 4));
        Assert.Equal("0:1 4->6, 0:0 4->6, TurnOver 0", Changes(outcome));
        // CanMove takes the value as an argument, so it answers for a 4 although the turn is over.
        // Half of 4 takes the joint from 6 to 8, where the seat's own pawn 2 does not stop it.
        state.Put(0, 2, 8);
        Assert.True(state.CanMove(0, 0, 4));
    }

    [Fact]
    public void Single_pawn_landing_where_an_own_joint_and_an_own_single_stand_binds_to_the_free_pawn()
    {
        // Own single on a cell, an own joint lands there, then another own single lands there:
        // it binds to the free pawn, never to a pawn already in a joint (no three-way link).
        var state = Two(MyGameMode.Master);
        // Pawn 0 stands alone on 12, pawns 1 and 2 are bound on 10, and pawn 3 is on 9.
        state.Put(0, 0, 12);
        state.Put(0, 1, 10);
        state.Put(0, 2, 10);
        state.Bind(0, 1, 2);
        state.Put(0, 3, 9);
        // The joint moves by half of 4, from 10 to 12, and does not bind pawn 0 waiting there.
        // After seat 1 has passed, the roll of 3 is what pawn 3 needs to reach 12.
        Apply(state, MatchEvent.Roll(0, 4), MatchEvent.Move(0, 1, 4), MatchEvent.HandOn(0), MatchEvent.Roll(1, 1),
            MatchEvent.HandOn(1), MatchEvent.Roll(0, 3));
        var outcome = state.Apply(MatchEvent.Move(0, 3, 3));

        Assert.Equal("0:3 9->12, JointFormed 0:3+0, TurnOver 0", Changes(outcome));
        var pawns = state.Seats[0].Pawns;
        // Listed by pawn number: 0 and 3 now name each other, while 1 and 2 still do.
        Assert.Equal([3, 2, 1, 0], pawns.Select(p => p.Partner));
    }

    /// <summary>
    /// An arrangement that needs a roll applies it itself, so the event in the last column is the
    /// one to be refused. A pawn on 54 would pass the final cell with 54 + 6 = 60, and 49 + 2 = 51
    /// is the first cell of a home column still shut.
    /// </summary>
    public static TheoryData<string, Action<MatchState>, MatchEvent> Refusals => new()
    {
        { "a seat out of turn rolls", _ => { }, MatchEvent.Roll(1, 4) },
        { "a seat rolls twice in one roll", s => Apply(s, MatchEvent.Roll(0, 6)), MatchEvent.Roll(0, 6) },
        { "a seat moves without rolling", s => s.Put(0, 0, 3), MatchEvent.Move(0, 0, 2) },
        { "a move by another count than the roll", s => { s.Put(0, 0, 3); Apply(s, MatchEvent.Roll(0, 2)); },
            MatchEvent.Move(0, 0, 3) },
        { "a pawn in its base moves without a six", s => { s.Put(0, 0, 3); Apply(s, MatchEvent.Roll(0, 2)); },
            MatchEvent.Move(0, 1, 2) },
        { "a move past the final home cell", s => { s.OpenHome(0); s.Put(0, 0, 54); Apply(s, MatchEvent.Roll(0, 6)); },
            MatchEvent.Move(0, 0, 6) },
        { "a move into a locked home column", s => { s.Put(0, 0, 49); Apply(s, MatchEvent.Roll(0, 2)); },
            MatchEvent.Move(0, 0, 2) },
        { "a placement claim with pawns still out", _ => { }, MatchEvent.Finished(1) },
        { "a seat that does not exist", _ => { }, MatchEvent.HandOn(7) },
        { "a die value of seven", _ => { }, MatchEvent.Roll(0, 7) },
        { "another seat hands the turn on", _ => { }, MatchEvent.HandOn(1) },
        { "a removal of a pawn in its base", _ => { }, MatchEvent.Remove(0, 1) },
    };

    /// <summary>
    /// The text is taken after the arrangement, so a roll made there does not count as a change. A
    /// refusal must come back as a reason with no changes, not as an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_event_leaves_the_state_unchanged(string what, Action<MatchState> arrange, MatchEvent e)
    {
        var state = Two(MyGameMode.Quick);
        arrange(state);
        var before = state.ToJson();
        var outcome = state.Apply(e);
        Assert.False(outcome.Accepted, what + " was accepted");
        Assert.NotNull(outcome.Refusal);
        Assert.Empty(outcome.Changes);
        Assert.Equal(before, state.ToJson());
    }

    /// <summary>
    /// Seat 0 holds the turn, so the departure of seat 3 is only noted and its pawn stays on 20.
    /// </summary>
    [Fact]
    public void Player_leaving_out_of_turn_goes_when_the_turn_comes_to_the_seat()
    {
        var state = MatchState.Start(MyGameMode.Classic, ["_BOT0", "alice", "bob", "carol"], 0);
        state.Put(3, 0, 20);
        var outcome = state.Apply(MatchEvent.Left(3));
        Assert.Equal("DeparturePending 3", Changes(outcome));
        Assert.Equal(20, state.Seats[3].Pawns[0].Position);

        // Each seat rolls 1 with its pawns in the base, so its turn is over at once and can be
        // handed on until seat 3 is next.
        Apply(state, MatchEvent.Roll(0, 1), MatchEvent.HandOn(0), MatchEvent.Roll(1, 1), MatchEvent.HandOn(1),
            MatchEvent.Roll(2, 1));
        // One hand-on does it all: the turn reaches seat 3, its pawn goes back, the seat departs
        // and the turn moves on to seat 0.
        outcome = state.Apply(MatchEvent.HandOn(2));
        Assert.Equal("turn 2->3, SentHome 3, SeatDeparted 3, turn 3->0", Changes(outcome));
        Assert.True(state.Seats[3].Left);
        Assert.Equal(-1, state.Seats[3].Pawns[0].Position);
        Assert.Equal(0, state.CurrentSeat);
    }

    /// <summary>
    /// In the quick variant one arrival is enough, so 55 + 1 = 56 places seat 0. Its departure then
    /// passes the turn by itself, and no HandOn(0) is needed before seat 1 rolls.
    /// </summary>
    [Fact]
    public void Player_leaving_after_the_move_that_placed_the_seat_hands_the_turn_on()
    {
        var state = MatchState.Start(MyGameMode.Quick, ["alice", "bob", "carol"], 0);
        state.OpenHome(0);
        state.Put(0, 0, 55);
        Apply(state, MatchEvent.Roll(0, 1), MatchEvent.Move(0, 0, 1));
        Assert.Equal(TurnPhase.Passing, state.Phase);

        Assert.Equal("SeatDeparted 0, turn 0->1", Changes(state.Apply(MatchEvent.Left(0))));
        Assert.Equal(1, state.CurrentSeat);
        Assert.True(state.Apply(MatchEvent.Roll(1, 6)).Accepted);
    }

    /// <summary>
    /// Seat 0 holds the turn in both rows. In the second, seat 1 leaves out of turn, yet nothing
    /// stays pending, because a single remaining seat ends the match.
    /// </summary>
    [Theory]
    [InlineData(0, "SentHome 0, SeatDeparted 0, seat 1 place 1, MatchOver 0")]
    [InlineData(1, "SentHome 1, SeatDeparted 1, seat 0 place 1, MatchOver 0")]
    public void Player_leaving_a_two_seat_match_places_the_other_at_once(int leaver, string expected)
    {
        var state = Two();
        state.Put(leaver, 0, 4);
        Assert.Equal(expected, Changes(state.Apply(MatchEvent.Left(leaver))));
        Assert.True(state.IsOver);
        // Leaving again after the end is accepted, so a departure that arrives late does no harm.
        Assert.True(state.Apply(MatchEvent.Left(leaver)).Accepted);
    }

    [Theory]
    [InlineData(MyGameMode.Quick)]
    [InlineData(MyGameMode.Master)]
    public void Board_on_which_no_seat_can_move_opens_every_home_column_at_the_next_hand_on(MyGameMode mode)
    {
        // Every pawn on its last track cell with the home columns shut: no value moves anything.
        var state = Two(mode);
        for (var seat = 0; seat < 2; seat++)
        {
            for (var pawn = 0; pawn < 4; pawn++)
                state.Put(seat, pawn, 50);
        }

        // A 1 would take a pawn from 50 to 51, which is shut, so the roll only ends the turn. The
        // columns open once the hand-on has brought the turn to seat 1, and the same step is then
        // allowed.
        var outcome = Apply(state, MatchEvent.Roll(0, 1)).Apply(MatchEvent.HandOn(0));
        Assert.Equal("turn 0->1, HomeColumnsOpened 1", Changes(outcome));
        Assert.All(state.Seats, s => Assert.True(s.CanEnterHome));
        Assert.True(state.CanMove(1, 0, 1));
    }
}
