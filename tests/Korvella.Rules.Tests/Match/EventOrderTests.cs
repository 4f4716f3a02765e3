/*
 * Plays the same events in several orders and requires the end states to be equal as JSON text. A
 * case carries a function that arranges a state, not a state itself, because Play changes what it
 * is given and each order needs a fresh start. The departure test puts a Left event first and then
 * last, while the claim test slides a Finished event through all positions between the others.
 * Setters such as Put only prepare the position; from there on MatchState.Apply judges the events.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

/// <summary>
/// Events of different senders reach devices in different orders: a departure before or after the
/// current seat's events, a placement claim before or after the move that placed the seat. Whatever
/// the order, the states must end equal and every event be judged alike.
/// </summary>
public class EventOrderTests
{
    /// <summary>
    /// The ids take seats 0, 1 and 2 in this order; first is the seat that begins.
    /// </summary>
    private static MatchState Three(MyGameMode mode, int first) => MatchState.Start(mode, ["alice", "bob", "carol"], first);

    /// <summary>
    /// Sets the four pawns directly, outside the rules of Apply. On 50, the last track cell, pawns
    /// cannot move while their home column is shut, which is how the cases below make a seat stuck.
    /// </summary>
    private static void PutAll(MatchState state, int seat, int position)
    {
        for (var pawn = 0; pawn < 4; pawn++)
            state.Put(seat, pawn, position);
    }

    private static (MatchState State, List<string?> Refusals) Play(Func<MatchState> arrange, IEnumerable<MatchEvent> events)
    {
        var state = arrange();
        // ToList runs the lazy Select here, so the events are applied in order before the state is
        // returned. Entry i belongs to event i and is null when that event was accepted.
        var refusals = events.Select(e => state.Apply(e).Refusal).ToList();
        return (state, refusals);
    }

    /// <summary>Plays on with random legal events; the match must end.</summary>
    private static void AssertPlaysToTheEnd(MatchState state, int seed)
    {
        var random = new Random(seed);
        // The bound turns an endless match into a failed assertion. A seat with no movable pawn
        // falls to the last arm of the switch and hands on.
        for (var i = 0; i < 20000 && !state.IsOver; i++)
        {
            var seat = state.CurrentSeat;
            var e = state.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(seat, random.Next(1, 7)),
                TurnPhase.Moving when state.MovablePawns(seat, state.Roll) is { Count: > 0 } movable =>
                    MatchEvent.Move(seat, movable[random.Next(movable.Count)], state.Roll),
                _ => MatchEvent.HandOn(seat),
            };
            Assert.True(state.Apply(e).Accepted, e.ToString());
        }

        Assert.True(state.IsOver, "the match went round for ever");
    }

    /// <summary>
    /// A row holds a name, the arrangement, the other seats' events and the leaver's seat. In the
    /// second row only bob's pawn on 10 can move, so a departure after the hand-on leaves a board
    /// that goes dead at that moment. In the third, carol's last pawn goes 53 + 3 = 56 and ends the
    /// match, so alice's departure must be accepted both before and after the end.
    /// </summary>
    public static TheoryData<string, Func<MatchState>, MatchEvent[], int> Departures => new()
    {
        {
            // Every seat stuck while bob's joint blocks alice's last pawn: the turn reaching bob finds a
            // dead board; with bob's pawns gone, alice could move.
            "the leaver's joint is all that keeps the board dead",
            () =>
            {
                var s = Three(MyGameMode.Master, 0);
                s.Put(0, 0, 50); s.Put(0, 1, 50); s.Put(0, 2, 50); s.Put(0, 3, 10);
                PutAll(s, 1, 50);
                s.Bind(1, 0, 1);
                PutAll(s, 2, 50);
                return s;
            },
            [MatchEvent.Roll(0, 1), MatchEvent.HandOn(0)], 1
        },
        {
            "only the leaver could move",
            () =>
            {
                var s = Three(MyGameMode.Quick, 0);
                PutAll(s, 0, 50);
                PutAll(s, 1, 50);
                s.Put(1, 0, 10);
                PutAll(s, 2, 50);
                return s;
            },
            [MatchEvent.Roll(0, 1), MatchEvent.HandOn(0)], 1
        },
        {
            "the leaver is placed last without the turn reaching it",
            () =>
            {
                var s = Three(MyGameMode.Classic, 1);
                foreach (var seat in new[] { 1, 2 })
                {
                    s.OpenHome(seat);
                    s.Put(seat, 0, 53);
                    // Only the count is set, and the other three pawns stay in their base. One
                    // more arrival then makes four and places the seat.
                    s.SetFinishedPawns(seat, 3);
                }

                return s;
            },
            [MatchEvent.Roll(1, 3), MatchEvent.Move(1, 0, 3), MatchEvent.HandOn(1), MatchEvent.Roll(2, 3),
                MatchEvent.Move(2, 0, 3)],
            0
        },
    };

    /// <summary>
    /// No event may be refused in either order. The early state is then played on with the length
    /// of the name as seed, which is the same in each run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void Departure_noted_before_or_after_the_other_seats_events_leaves_the_same_state(string what,
        Func<MatchState> arrange, MatchEvent[] events, int leaver)
    {
        var early = Play(arrange, [MatchEvent.Left(leaver), .. events]);
        var late = Play(arrange, [.. events, MatchEvent.Left(leaver)]);

        Assert.All(early.Refusals.Concat(late.Refusals), r => Assert.Null(r));
        Assert.Equal(late.State.ToJson(), early.State.ToJson());
        Assert.Equal(late.State.Seats.Select(s => s.CanEnterHome), early.State.Seats.Select(s => s.CanEnterHome));
        AssertPlaysToTheEnd(early.State, what.Length);
    }

    /// <summary>
    /// The flag says whether the claim must be accepted. In the first two rows carol is already
    /// placed, so alice's claim holds even before the event that places her. With no seat placed,
    /// or for a seat that left without a place, it is refused at each position.
    /// </summary>
    public static TheoryData<string, Func<MatchState>, MatchEvent[], MatchEvent, bool> Claims => new()
    {
        {
            // carol is placed; bob's last move places him and leaves alice placed last.
            "alice's claim and bob's last move",
            () =>
            {
                var s = Three(MyGameMode.Classic, 1);
                s.SetFinishedPawns(2, 4);
                s.PlaceSeat(2);
                s.OpenHome(1);
                s.Put(1, 0, 53);
                s.SetFinishedPawns(1, 3);
                return s;
            },
            [MatchEvent.Roll(1, 3), MatchEvent.Move(1, 0, 3)], MatchEvent.Finished(0), true
        },
        {
            "alice's claim and bob's departure",
            () =>
            {
                var s = Three(MyGameMode.Quick, 1);
                s.SetFinishedPawns(2, 1);
                s.PlaceSeat(2);
                return s;
            },
            [MatchEvent.Roll(1, 2), MatchEvent.Left(1)], MatchEvent.Finished(0), true
        },
        {
            "bob's claim with no seat placed",
            () => Three(MyGameMode.Classic, 0),
            [MatchEvent.Roll(0, 6), MatchEvent.Move(0, 0, 6)], MatchEvent.Finished(1), false
        },
        {
            "the claim of a seat that left without a place",
            () =>
            {
                var s = MatchState.Start(MyGameMode.Quick, ["alice", "bob", "carol", "dave"], 0);
                Assert.True(s.Apply(MatchEvent.Left(0)).Accepted);
                s.SetFinishedPawns(3, 1);
                s.PlaceSeat(3);
                return s;
            },
            [MatchEvent.Roll(1, 6), MatchEvent.Move(1, 0, 6)], MatchEvent.Finished(0), false
        },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void Placement_claim_is_judged_alike_wherever_it_falls_among_other_seats_events(string what,
        Func<MatchState> arrange, MatchEvent[] events, MatchEvent claim, bool accepted)
    {
        // With two events the claim falls at 0, 1 and 2, that is before, between and after them.
        var runs = Enumerable.Range(0, events.Length + 1)
            .Select(at => (At: at, Run: Play(arrange, [.. events[..at], claim, .. events[at..]])))
            .ToList();

        foreach (var (at, run) in runs)
        {
            // Exactly that many events come before the claim, so its own answer stands at this
            // index.
            Assert.True(accepted == (run.Refusals[at] == null), $"{what}, claim after {at} events: {run.Refusals[at]}");
            Assert.All(run.Refusals.Where((_, i) => i != at), r => Assert.Null(r));
            Assert.Equal(runs[0].Run.State.ToJson(), run.State.ToJson());
        }
    }
}
