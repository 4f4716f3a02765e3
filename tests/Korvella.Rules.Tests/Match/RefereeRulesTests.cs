/*
 * Checks that a server can run computer seats from the match state alone and reach the result a
 * device would. One test plays two states in step and compares the computer events before applying
 * them to both. The others cover a computer seat that has no script and the two layouts of a
 * two-seat table. NextBotEvent returns null when the seat to play is human or the match is over.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

/// <summary>What a referee on the server needs from the rules beyond what devices use.</summary>
public class RefereeRulesTests
{
    [Theory]
    [InlineData(MyGameMode.Quick, 3)]
    [InlineData(MyGameMode.Master, 4)]
    [InlineData(MyGameMode.Classic, 5)]
    public void Computer_seats_played_by_their_next_event_play_as_the_script_and_scores_play_them(MyGameMode mode,
        int seed)
    {
        // Two states: one plays its computer seats by NextBotEvent, the other the way a device does.
        Assert.True(BotScript.TryExtract(BotScript.Generate(new Random(seed), 20f), 20f, out var dice, out var delays));
        string[] ids = ["_BOT0", "_BOT1", "_BOT2", "alice"];
        // Both states get the same script and first seat, so a later difference can only come from
        // how events are chosen or applied.
        var referee = MatchState.Start(mode, ids, 0, dice, delays);
        var device = MatchState.Start(mode, ids, 0, dice, delays);
        var humans = new Random(seed);
        // The limit turns a match that never ends into a failed check after the loop instead of a
        // hang.
        for (var i = 0; i < 20000 && !referee.IsOver; i++)
        {
            var seat = referee.CurrentSeat;
            MatchEvent e;
            if (referee.NextBotEvent() is { } bot)
            {
                Assert.InRange(referee.NextBotDelay(), 0f, 20f);
                e = bot;
                // A device takes the scripted roll, then the only movable pawn if there is just
                // one, otherwise the best-scored pawn. OnlyMove gives a negative number when there
                // is no single choice.
                var asDevice = device.Phase switch
                {
                    TurnPhase.Rolling => MatchEvent.Roll(seat, device.BotRollValue),
                    TurnPhase.Moving => MatchEvent.Move(seat,
                        device.OnlyMove(seat, device.Roll) is >= 0 and var only ? only
                            : device.BestMove(seat, device.Roll),
                        device.Roll),
                    _ => MatchEvent.HandOn(seat),
                };
                Assert.Equal(asDevice, e);
            }
            else
            {
                // In the moving phase this list is not empty, because a roll that moves nothing
                // ends the turn, so the random index is valid.
                var movable = referee.MovablePawns(seat, referee.Roll);
                e = referee.Phase switch
                {
                    TurnPhase.Rolling => MatchEvent.Roll(seat, humans.Next(1, 7)),
                    TurnPhase.Moving => MatchEvent.Move(seat, movable[humans.Next(movable.Count)], referee.Roll),
                    _ => MatchEvent.HandOn(seat),
                };
            }

            Assert.True(referee.Apply(e).Accepted, e.ToString());
            Assert.True(device.Apply(e).Accepted, e.ToString());
        }

        Assert.True(referee.IsOver);
        Assert.Equal(device.ToJson(), referee.ToJson());
        Assert.Null(referee.NextBotEvent());
    }

    [Fact]
    public void Computer_seat_without_a_script_hands_its_turn_on()
    {
        var state = MatchState.Start(MyGameMode.Classic, ["_BOT0", "alice"], 0);
        // The seat has not rolled, yet it hands on, and the state accepts that. Asking again on
        // the next line gives the same event, so the call itself does not advance the match.
        Assert.Equal(MatchEvent.HandOn(0), state.NextBotEvent());
        Assert.True(state.Apply(state.NextBotEvent()!.Value).Accepted);
        Assert.Null(state.NextBotEvent());
    }

    [Theory]
    [InlineData(true, 26)]
    [InlineData(false, 13)]
    public void Two_seats_start_on_the_diagonal_or_side_by_side_as_the_table_lays_them_out(bool diagonal,
        int secondStart)
    {
        var state = MatchState.Start(MyGameMode.Classic, ["alice", "bob"], 0, secondOnDiagonal: diagonal);
        // Path index 0 is a seat's start cell, so this reads where seat 1 enters the track: 26 is
        // opposite seat 0, 13 a quarter of the way round.
        Assert.Equal(secondStart, state.CellOf(1, 0));
        Assert.Equal(0, state.CellOf(0, 0));
    }
}
