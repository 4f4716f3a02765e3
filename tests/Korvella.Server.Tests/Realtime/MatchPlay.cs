using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Plays a started classic match of a private room to its end over the real server, as the devices would: each
/// player sends its own seat's steps in turn, and the next step waits until the other players heard the last.
/// The first seat picks its dice to win quickly; the others roll what moves nothing while they can. The steps are
/// judged by the server's referee, so a step it refused would stall the match and fail the test.
/// </summary>
public static class MatchPlay
{
    public static async Task<MatchState> PlayToEndAsync(IReadOnlyList<Player> players)
    {
        var ids = SeatOrder.Sort([.. players.Select(p => p.UserId)]);
        var state = MatchState.Start(MyGameMode.Classic, ids, 0, [], []);
        var heard = players.ToDictionary(p => p, _ => 0);
        for (var step = 0; step < 2_000 && !state.IsOver; step++)
        {
            var seat = state.CurrentSeat;
            var sender = players.Single(p => p.UserId == ids[seat]);
            var (e, code, content) = Next(state, seat, winner: seat == 0);
            Assert.True(state.Apply(e).Accepted, "the driver made a step its own state refuses: " + e);
            await sender.Read(() => sender.Client.RaiseEvent(code, content, true));
            foreach (var other in players.Where(p => p != sender))
            {
                var expected = ++heard[other];
                await other.Until(() => other.Events.Count(m => RoomEventDecoder.IsMatchCode(m.Code)) >= expected,
                    $"step {step} ({e})");
            }
        }

        Assert.True(state.IsOver, "the match did not end");
        return state;
    }

    /// <summary>The next step of <paramref name="seat"/> as the driver plays it, with the frame that sends it.</summary>
    public static (MatchEvent Event, byte Code, EventContent Content) Next(MatchState state, int seat, bool winner)
    {
        switch (state.Phase)
        {
            case TurnPhase.Rolling:
                var value = winner
                    ? Enumerable.Range(1, 6).Reverse().FirstOrDefault(v => (v < 6 || state.SixesInRow < 2)
                        && state.MovablePawns(seat, v).Count > 0, 1)
                    : Enumerable.Range(1, 6).FirstOrDefault(v => state.MovablePawns(seat, v).Count == 0, 1);
                return (MatchEvent.Roll(seat, value), (byte)BoardEventCode.DiceRoll,
                    EventContent.Of(MatchPayloads.DiceRoll(value, seat)));
            case TurnPhase.Moving:
                var pawn = state.BestMove(seat, state.Roll);
                return (MatchEvent.Move(seat, pawn, state.Roll), (byte)BoardEventCode.PawnMove,
                    EventContent.Of(MatchPayloads.PawnMove(pawn, seat, state.Roll)));
            default:
                return (MatchEvent.HandOn(seat), (byte)SessionEventCode.NextPlayerTurn, EventContent.Of(seat));
        }
    }
}
