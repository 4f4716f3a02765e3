/*
 * Drives MatchState through lists of events and checks who plays a seat marked away, which event
 * the computer makes for it, and how the seat is given back. Tests build a match, feed it through
 * Apply, which insists that each event is accepted, and compare the result, often as JSON so that
 * the whole written state counts. Events meant to be refused go straight to state.Apply instead.
 * Scripted works out the expected computer event from the shared dice, apart from NextBotEvent.
 * The last test plays a whole match with one seat away.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

/// <summary>A seat whose device is away is played from the shared script until it is back.</summary>
public class AwaySeatTests
{
    /// <summary>
    /// The computer's rolls, read in a circle: at cursor 1 the next roll is Dice[2], which is 2,
    /// and at cursor 5 it is Dice[0], which is 4.
    /// </summary>
    private static readonly int[] Dice = [4, 5, 2, 6, 3, 1];
    private static readonly float[] Delays = [2f, 3f, 4f];

    // Three humans, seat 0 first; home columns open from the start in the classic variant.
    private static MatchState Three() => MatchState.Start(MyGameMode.Classic, ["alice", "bob", "carol"], 0, Dice, Delays);

    /// <summary>
    /// Stops at the first refused event and names it; otherwise a test would go on from a state its
    /// event list does not describe.
    /// </summary>
    private static void Apply(MatchState state, IEnumerable<MatchEvent> events)
    {
        foreach (var e in events)
        {
            var outcome = state.Apply(e);
            Assert.True(outcome.Accepted, $"{e}: {outcome.Refusal}");
        }
    }

    /// <summary>The script's next event for the current seat, as a computer seat's turn reads it.</summary>
    private static MatchEvent? Scripted(MatchState s) => s.Phase switch
    {
        TurnPhase.Rolling => MatchEvent.Roll(s.CurrentSeat, Dice[(s.BotCursor + 1) % Dice.Length]),
        TurnPhase.Moving => MatchEvent.Move(s.CurrentSeat, s.BestMove(s.CurrentSeat, s.Roll), s.Roll),
        _ => MatchEvent.HandOn(s.CurrentSeat),
    };

    /// <summary>
    /// Columns: case, pawns to place first, events, whether the computer then plays the current
    /// seat, and the expected cursor. The cursor goes from 0 to 1 when the computer takes over a
    /// turn that is still to be rolled; a seat that goes away after its roll leaves it at 0, and
    /// coming back does not rewind it. In the row for a placed seat, a pawn on 53 moves 3 to join
    /// three finished pawns, so the seat is done but still has to hand on.
    /// </summary>
    public static TheoryData<string, Action<MatchState>, MatchEvent[], bool, int> Turns => new()
    {
        { "away at its own roll: the computer rolls from the script's next place", _ => { },
            [MatchEvent.Away(0)], true, 1 },
        { "away after its roll: the computer makes the move", s => { s.Put(0, 0, 10); s.Put(0, 1, 20); },
            [MatchEvent.Roll(0, 3), MatchEvent.Away(0)], true, 0 },
        { "away with its turn over: the computer hands on", _ => { },
            [MatchEvent.Roll(0, 3), MatchEvent.Away(0)], true, 0 },
        { "away in another seat's turn: played when its turn comes", _ => { },
            [MatchEvent.Away(1), MatchEvent.Roll(0, 3), MatchEvent.HandOn(0)], true, 1 },
        { "back in another seat's turn: its player plays its turn", _ => { },
            [MatchEvent.Away(1), MatchEvent.Roll(0, 3), MatchEvent.Back(1), MatchEvent.HandOn(0)], false, 0 },
        { "back at its own turn: its player plays on from there", _ => { },
            [MatchEvent.Away(1), MatchEvent.Roll(0, 3), MatchEvent.HandOn(0), MatchEvent.Back(1)], false, 1 },
        { "placed by its own move, then away: the computer hands the turn on",
            s => { s.OpenHome(0); s.Put(0, 0, 53); s.SetFinishedPawns(0, 3); },
            [MatchEvent.Roll(0, 3), MatchEvent.Move(0, 0, 3), MatchEvent.Away(0)], true, 0 },
        { "away twice, back twice: once each", _ => { },
            [MatchEvent.Away(2), MatchEvent.Away(2), MatchEvent.Back(2), MatchEvent.Back(2)], false, 0 },
        { "a seat that left is not taken over", s => s.Put(1, 0, 5),
            [MatchEvent.Left(1), MatchEvent.Roll(0, 3), MatchEvent.HandOn(0), MatchEvent.Away(1)], false, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_current_turn_is_played_from_the_script_while_its_seat_is_away(string what,
        Action<MatchState> arrange, MatchEvent[] events, bool scripted, int cursor)
    {
        var state = Three();
        // Pawns must be in place before the events run, since moves such as the one from 53 depend
        // on them.
        arrange(state);
        Apply(state, events);

        Assert.Equal(cursor, state.BotCursor);
        Assert.Equal(scripted, state.Current.PlayedByComputer);
        // Being played by the computer is a passing condition; the seat still counts as a human's.
        Assert.False(state.Current.IsBot, what);
        // At a roll with cursor 1 this expects a roll of Dice[2], which is 2. When the player is
        // present, NextBotEvent must return null, or the computer would play a human's turn.
        Assert.Equal(scripted ? Scripted(state) : null, state.NextBotEvent());
        // The state reads back equal, away flags included.
        var copy = MatchState.FromJson(state.ToJson());
        Assert.Equal(state.ToJson(), copy.ToJson());
        // Compared on its own because the JSON texts would also match if ToJson left the away
        // flags out.
        Assert.Equal(state.Seats.Select(s => s.Away), copy.Seats.Select(s => s.Away));
        // Whoever plays it, the turn can be played to its end by the script.
        for (var i = 0; i < 100 && state.NextBotEvent() is { } next && state.CurrentSeat == copy.CurrentSeat; i++)
            Assert.True(state.Apply(next).Accepted, next.ToString());
        // The copy is not played on, so its current seat marks whose turn it was and ends the loop
        // above once the turn passes. A seat out of play must not stay away, except one that was
        // just placed and still has to hand the turn on.
        Assert.All(state.Seats.Where(s => !s.Playing && !(s == state.Current && state.Phase == TurnPhase.Passing)),
            s => Assert.False(s.Away));
    }

    /// <summary>
    /// Both lists of a row hold the same events and differ only in where the away stands, so they
    /// must lead to the same state.
    /// </summary>
    public static TheoryData<string, MatchEvent[], MatchEvent[]> SamePoint => new()
    {
        // A device that runs behind the referee may take an away before the turn the referee took it in.
        { "away before its turn or at it",
            [MatchEvent.Away(1), MatchEvent.Roll(0, 3), MatchEvent.HandOn(0)],
            [MatchEvent.Roll(0, 3), MatchEvent.HandOn(0), MatchEvent.Away(1)] },
        { "away before another seat's move or after it",
            [MatchEvent.Roll(0, 6), MatchEvent.Away(2), MatchEvent.Move(0, 1, 6)],
            [MatchEvent.Roll(0, 6), MatchEvent.Move(0, 1, 6), MatchEvent.Away(2)] },
    };

    [Theory]
    [MemberData(nameof(SamePoint))]
    public void An_away_taken_early_plays_as_one_taken_at_the_seats_turn(string what, MatchEvent[] early,
        MatchEvent[] late)
    {
        var a = Three();
        var b = Three();
        Apply(a, early);
        Apply(b, late);
        Assert.Equal(a.ToJson(), b.ToJson());
        // And on through the computer's turn and the next human's.
        for (var i = 0; i < 20 && a.NextBotEvent() is { } next; i++)
        {
            // Both matches are stepped together, so a difference shows at the first event or delay
            // that departs, not just in the final state.
            Assert.Equal(next, b.NextBotEvent());
            Assert.Equal(a.NextBotDelay(), b.NextBotDelay());
            Apply(a, [next]);
            Apply(b, [next]);
        }

        Assert.Equal(a.ToJson(), b.ToJson());
        // Shows that the loop ended because a present player holds the turn, not because it ran
        // out of its 20 steps.
        Assert.False(a.Current.PlayedByComputer, what);
    }

    /// <summary>
    /// GiveBack names the acting seat first and the returned seat second. The last column is a part
    /// of the expected refusal, or null where the event must be accepted. In the last row seat 0
    /// holds the turn but is away itself, so it cannot give back seat 1.
    /// </summary>
    public static TheoryData<string, MatchEvent[], MatchEvent, string?> GiveBacks => new()
    {
        { "by the seat holding the turn, in its turn", [MatchEvent.Away(1)], MatchEvent.GiveBack(0, 1), null },
        { "after the roll, before the hand-on", [MatchEvent.Away(2), MatchEvent.Roll(0, 3)],
            MatchEvent.GiveBack(0, 2), null },
        { "by a seat whose turn it is not", [MatchEvent.Away(1)], MatchEvent.GiveBack(2, 1), "turn" },
        { "of its own seat", [MatchEvent.Away(1)], MatchEvent.GiveBack(0, 0), "other seat" },
        { "of a seat that does not exist", [MatchEvent.Away(1)], MatchEvent.GiveBack(0, 7), "other seat" },
        { "by a seat the computer plays", [MatchEvent.Away(0), MatchEvent.Away(1)], MatchEvent.GiveBack(0, 1),
            "turn" },
    };

    [Theory]
    [MemberData(nameof(GiveBacks))]
    public void Only_the_seat_holding_the_turn_gives_an_away_seat_back(string what, MatchEvent[] before,
        MatchEvent giveBack, string? refusal)
    {
        var state = Three();
        Apply(state, before);
        var back = giveBack.Value;
        // Read before the event, which clears the flag. The range test comes first because one row
        // names seat 7, which would be outside the three seats.
        var wasAway = back is >= 0 and < 3 && state.Seats[back].Away;
        var json = state.ToJson();
        var outcome = state.Apply(giveBack);

        if (refusal == null)
        {
            Assert.True(outcome.Accepted, $"{what}: {outcome.Refusal}");
            // Without this the next check would also pass for a seat that had never been away.
            Assert.True(wasAway);
            Assert.False(state.Seats[back].Away);
            Assert.Contains(outcome.Changes, c => c.Kind == MatchChangeKind.SeatBack);
            return;
        }

        Assert.False(outcome.Accepted, what);
        Assert.Contains(refusal, outcome.Refusal);
        // A refused event must leave the state exactly as it was.
        Assert.Equal(json, state.ToJson());
    }

    [Fact]
    public void A_computer_seat_is_never_away()
    {
        // Seat 0 is the computer's, and the match starts with seat 1.
        var state = MatchState.Start(MyGameMode.Classic, ["_BOT1", "alice"], 1, Dice, Delays);
        var before = state.ToJson();
        Assert.Contains("computer seat", state.Apply(MatchEvent.Away(0)).Refusal);
        Assert.Equal(before, state.ToJson());
    }

    [Fact]
    public void A_two_human_match_with_one_seat_away_is_played_to_its_end_by_the_script_and_the_present_player()
    {
        var state = MatchState.Start(MyGameMode.Quick, ["alice", "bob"], 0, Dice, Delays);
        Apply(state, [MatchEvent.Away(1)]);
        // The fixed seed gives the same rolls and choices for the present player in each run, so a
        // failure can be repeated.
        var random = new Random(7);
        var computerTurns = 0;
        // The cap keeps a match that never finishes from hanging the test; it then fails at the
        // IsOver check.
        for (var i = 0; i < 5000 && !state.IsOver; i++)
        {
            if (state.NextBotEvent() is { } bot)
            {
                Assert.Equal(1, bot.Seat);
                // Counts hand-ons, so a turn of several events counts once.
                computerTurns += bot.Kind == MatchEventKind.TurnHandedOn ? 1 : 0;
                Apply(state, [bot]);
                continue;
            }

            Assert.Equal(0, state.CurrentSeat);
            // Used only in the moving phase, where it must not be empty, or the index below would
            // throw. Next(1, 7) excludes its upper end and so rolls 1 to 6.
            var movable = state.MovablePawns(0, state.Roll);
            Apply(state, [state.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(0, random.Next(1, 7)),
                TurnPhase.Moving => MatchEvent.Move(0, movable[random.Next(movable.Count)], state.Roll),
                _ => MatchEvent.HandOn(0),
            }]);
        }

        Assert.True(state.IsOver);
        // Without this the test could pass on a match in which the computer never completed a
        // turn.
        Assert.True(computerTurns > 0);
        // Seat 1 was never given back, so its flag has to be cleared by the play itself by the
        // time the match is over.
        Assert.All(state.Seats, s => Assert.False(s.Away));
        Assert.Equal(state.ToJson(), MatchState.FromJson(state.ToJson()).ToJson());
    }
}
