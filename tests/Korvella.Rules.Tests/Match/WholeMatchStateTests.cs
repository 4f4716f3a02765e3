/*
 * Plays whole matches from fixed seeds to check that they end and that a state survives being
 * written to JSON and read back. Play records the events of one match, and Choose picks the pawn
 * for each move. Fresh rebuilds the same starting state, so the recorded events can be applied
 * again from the beginning. Play and Fresh must therefore use the seed in the same way.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

public class WholeMatchStateTests
{
    /// <summary>
    /// Plays a whole match with the state alone: humans roll and choose at random, computer seats
    /// follow the shared script and their scores, every turn is handed on. Returns the events in order.
    /// </summary>
    private static List<MatchEvent> Play(MyGameMode mode, string[] ids, int seed, out MatchState end)
    {
        var random = new Random(seed);
        var state = Fresh(mode, ids, seed);
        // Fresh has already used this draw from its own generator to pick the first seat. Dropping
        // it here would shift the later human rolls and choices, and so change the match that a
        // seed stands for.
        random.Next(ids.Length);
        var events = new List<MatchEvent>();
        // Play also returns when the limit is reached, so callers must check IsOver themselves.
        while (!state.IsOver && events.Count < 20000)
        {
            var seat = state.CurrentSeat;
            var bot = state.Current.IsBot;
            var e = state.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(seat, bot ? state.BotRollValue : random.Next(1, 7)),
                TurnPhase.Moving => MatchEvent.Move(seat, Choose(state, seat, bot, random), state.Roll),
                _ => MatchEvent.HandOn(seat),
            };
            var outcome = state.Apply(e);
            Assert.True(outcome.Accepted, $"event {events.Count} ({e}): {outcome.Refusal}");
            events.Add(e);
        }

        end = state;
        return events;
    }

    /// <summary>
    /// Called only in the moving phase, so at least one pawn can move. A random number is drawn
    /// only when a human has a real choice, so drawing one elsewhere would alter the matches.
    /// </summary>
    private static int Choose(MatchState state, int seat, bool bot, Random random)
    {
        var only = state.OnlyMove(seat, state.Roll);
        if (only >= 0)
            return only;
        if (bot)
            return state.BestMove(seat, state.Roll);
        var movable = state.MovablePawns(seat, state.Roll);
        return movable[random.Next(movable.Count)];
    }

    public static TheoryData<MyGameMode, string[], int> Matches => new()
    {
        { MyGameMode.Classic, ["alice", "bob"], 1 },
        { MyGameMode.Master, ["alice", "bob"], 2 },
        { MyGameMode.Quick, ["_BOT1", "alice", "bob", "carol"], 3 },
        { MyGameMode.Master, ["_BOT1", "_BOT2", "alice", "bob"], 4 },
        { MyGameMode.Classic, ["alice", "bob", "carol"], 5 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void After_any_prefix_the_state_written_and_read_back_is_equal_and_plays_on_to_the_same_end(
        MyGameMode mode, string[] ids, int seed)
    {
        var events = Play(mode, ids, seed, out var end);
        Assert.True(end.IsOver, "the match did not end");
        // The last seat gets a place too, so the number of placed seats equals the number of
        // players.
        Assert.Equal(ids.Length, end.Seats.Count(s => s.Place > 0));

        var fresh = Fresh(mode, ids, seed);
        // Runs one step past the last event, so the starting state (0) and the finished state are
        // both written and read back.
        for (var i = 0; i <= events.Count; i++)
        {
            var copy = MatchState.FromJson(fresh.ToJson());
            Assert.True(copy.SameAs(fresh), $"prefix {i} did not read back equal");
            // Each prefix is compared, but only every 97th (0, 97, 194 and so on) is played to the
            // end, since replaying from each one would grow with the square of the match length.
            if (i % 97 == 0)
            {
                foreach (var e in events.Skip(i))
                    Assert.True(copy.Apply(e).Accepted, $"prefix {i}: {e} refused after reading back");
                Assert.Equal(end.ToJson(), copy.ToJson());
            }

            if (i < events.Count)
                Assert.True(fresh.Apply(events[i]).Accepted);
        }

        Assert.Equal(end.ToJson(), fresh.ToJson());
    }

    [Theory]
    [InlineData(MyGameMode.Quick)]
    [InlineData(MyGameMode.Master)]
    public void Random_two_seat_matches_always_end_even_when_the_board_locks_up(MyGameMode mode)
    {
        // Without opening the home columns on a dead board, a few in a hundred of these never end.
        for (var seed = 0; seed < 300; seed++)
        {
            // Seeds 1000 to 1299 are fixed, so the number in a failure message is enough to replay
            // that match.
            Play(mode, ["alice", "bob"], 1000 + seed, out var end);
            Assert.True(end.IsOver, $"seed {1000 + seed}: the match went round for ever");
        }
    }

    // The state the driver starts from, again: Play draws the first seat and the script from the seed.
    private static MatchState Fresh(MyGameMode mode, string[] ids, int seed)
    {
        var random = new Random(seed);
        // The script is drawn from seed + 1, so it does not repeat the number sequence used for
        // the first seat and the human rolls.
        Assert.True(BotScript.TryExtract(BotScript.Generate(new Random(seed + 1), 20f), 20f, out var dice, out var delays));
        return MatchState.Start(mode, ids, random.Next(ids.Length), dice, delays);
    }
}
