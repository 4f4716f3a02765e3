using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// A seat that floods the room with rolls, moves, removals and hand-ons of any kind, in turn or not, while
/// the honest devices run unevenly: they must still agree on every decision of the match.
/// </summary>
public class HostileSeatTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Hostile = "mallory";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Honest_devices_running_unevenly_agree_on_every_decision_of_a_flooding_seat(int seed)
    {
        using var table = new MatchTable(MyGameMode.Classic, 4, ["alice", "bob"], seed: seed, firstPlayer: 0,
            rawIds: [Hostile]);
        var (alice, bob) = (table["alice"], table["bob"]);
        // Alice's device runs two frames for every one of bob's: her walks and rolls end first.
        alice.FramesPerStep = 2;
        var flood = new Random(seed);
        var hostile = table.RawClients.Single();
        var seat = alice.SeatOf(Hostile);
        hostile.Send((byte)SessionEventCode.ReadyToPlay, EventContent.Of(0));
        var flooding = true;
        table.EachFrame = () =>
        {
            for (var i = 0; flooding && i < 4; i++)
                hostile.Send(Flood(flood, seat, out var content), content);
        };

        table.RunUntil(() => alice.FinishWindowOpen && bob.FinishWindowOpen || bob.Boards.Count >= 120, 1200);
        flooding = false;
        output.WriteLine($"seed {seed}: {alice.Boards.Count} and {bob.Boards.Count} moves in {table.Time:0} s");
        var moves = Math.Min(alice.States.Count, bob.States.Count);
        Assert.True(moves > 20, "too few moves were played: " + moves);
        for (var move = 0; move < moves; move++)
            Assert.True(alice.States[move] == bob.States[move],
                $"move {move + 1}: alice has {alice.Boards[move]}\nbob has {bob.Boards[move]}");
    }

    /// <summary>One event of the flood: mostly the seat's own rolls and moves, now and then anything.</summary>
    private static byte Flood(Random random, int seat, out EventContent content)
    {
        var own = random.Next(10) < 8 ? seat : random.Next(4);
        switch (random.Next(20))
        {
            case < 8:
                content = EventContent.Of(MatchPayloads.DiceRoll(random.Next(1, 7), own));
                return (byte)BoardEventCode.DiceRoll;
            case < 17:
                content = EventContent.Of(MatchPayloads.PawnMove(random.Next(5), own, random.Next(1, 7)));
                return (byte)BoardEventCode.PawnMove;
            case < 18:
                content = EventContent.Of(MatchPayloads.PawnRemove(own, random.Next(4)));
                return (byte)BoardEventCode.PawnRemove;
            default:
                content = EventContent.Of(own);
                return (byte)SessionEventCode.NextPlayerTurn;
        }
    }
}
