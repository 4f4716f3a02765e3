using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>Whole games played by a scripted player who rolls and taps a random highlighted pawn.</summary>
public sealed class WholeLocalGameTests
{
    public static TheoryData<int, int> Games()
    {
        var data = new TheoryData<int, int>();
        foreach (var players in new[] { 2, 3, 4 })
        {
            for (var seed = 1; seed <= 4; seed++)
                data.Add(players, seed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Scripted_game_reaches_the_game_over_dialog_with_the_board_consistent_after_every_settlement(
        int players, int seed)
    {
        using var t = new LocalTable(players, seed);
        var hands = new Random(seed * 7919);
        var settlements = 0;
        const float step = 1f / 30f;
        while (!t.Game.gameCompletedScreen.ActiveSelf)
        {
            Assert.True(t.Host.Clock.Now < 4 * 3600, "the game did not end within four hours of play");
            if (t.AwaitingRoll && t.Game.playerTurn != LocalRules.None)
            {
                CheckBoard(t, players);
                settlements++;
                t.Host.Tap(t.Game.diceRoll);
                t.Host.Advance(GameScript.MovablePawnsDelay + 0.05, step);
                var movable = t.Highlighted.ToList();
                if (movable.Count > 0)
                    t.Host.Tap(movable[hands.Next(movable.Count)].Node);
            }
            else
            {
                t.Host.Step(1, step);
            }
        }

        Assert.True(settlements > 50);
        Assert.Equal(LocalRules.None, t.Game.playerTurn);
        var finished = t.Game.SidesInPlay.Count(s => s.TotalInHouse == 4);
        Assert.Equal(players == 2 ? 1 : players - 1, finished);
        Assert.Equal(finished, t.Game.FinishOrder.Count);
        Assert.All(t.Game.FinishOrder, c => Assert.True(t.Game.Side(c).Screen.ActiveSelf));

        // The die still takes a tap after the end; nothing moves.
        t.Host.Tap(t.Game.diceRoll);
        t.Host.Advance(1, step);
        Assert.Empty(t.Highlighted);
        Assert.Equal(LocalRules.None, t.Game.playerTurn);
    }

    private static void CheckBoard(LocalTable t, int players)
    {
        var occupied = new Dictionary<string, string>();
        foreach (var side in t.Game.SidesInPlay)
        {
            var n = side.PathLength;
            Assert.Equal(side.Pawns.Count(p => p.Steps == n), side.TotalInHouse);
            if (side.TotalInHouse == 4)
                Assert.NotEqual(side.Colour, t.Game.playerTurn);
            foreach (var pawn in side.Pawns)
            {
                Assert.InRange(pawn.Steps, 0, n);
                var register = t.Register(pawn);
                if (pawn.Steps == 0)
                {
                    Assert.Equal(LocalPawnScript.NoCell, register);
                    Assert.Equal(pawn.Pos, pawn.Node.Position);
                    continue;
                }

                var cell = side.MovementBlocks[pawn.Steps - 1];
                Assert.True(cell.Name == register, $"{pawn.Name} steps {pawn.Steps} reg {register} cell {cell.Name} pawn {pawn.Node.WorldPosition} scale {pawn.Node.Scale} cell {cell.WorldPosition} last {t.Game.currentPlayerName} t={t.Host.Clock.Now}");
                if (cell.Name == GameScript.Star)
                    continue;
                if (occupied.TryGetValue(cell.Name, out var other))
                    Assert.Equal(other, side.Colour);
                occupied[cell.Name] = side.Colour;
            }
        }

        Assert.True(LocalRules.InPlay(t.Game.playerTurn, players));
    }
}
