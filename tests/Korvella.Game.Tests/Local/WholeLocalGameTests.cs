using Korvella.Engine.Scene;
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
        while (!t.Game.GameCompletedScreen.ActiveSelf)
        {
            Assert.True(t.Host.Clock.Now < 4 * 3600, "the game did not end within four hours of play");
            if (t.AwaitingRoll && t.Game.PlayerTurn != LocalRules.None)
            {
                CheckBoard(t, players);
                settlements++;
                t.Host.Tap(t.Game.diceRoll);
                t.Host.Advance(LocalGameController.MovablePawnsDelay + 0.05, step);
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
        Assert.Equal(LocalRules.None, t.Game.PlayerTurn);
        var finished = t.Game.SidesInPlay.Count(s => s.TotalInHouse == 4);
        Assert.Equal(players == 2 ? 1 : players - 1, finished);
        Assert.Equal(finished, t.Game.FinishOrder.Count);
        Assert.All(t.Game.FinishOrder, c => Assert.True(t.Game.Side(c).Screen.ActiveSelf));

        // The die still takes a tap after the end; nothing moves.
        t.Host.Tap(t.Game.diceRoll);
        t.Host.Advance(1, step);
        Assert.Empty(t.Highlighted);
        Assert.Equal(LocalRules.None, t.Game.PlayerTurn);
    }

    /// <summary>
    /// A whole game played through taps by players who crowd their pawns: each colour opens with four
    /// sixes (all four pawns on its start cell), and afterwards a player picks, where it can, the move
    /// that joins pawns of its own colour; the die is nudged towards such moves now and then. Every
    /// pawn must be drawn apart from the others and on the board after every settlement, and crowds of
    /// three and four must have been seen on track cells and in the house.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    public void Game_of_crowded_cells_keeps_every_pawn_visible_and_on_the_board(int players, int seed)
    {
        using var t = new LocalTable(players, seed);
        var hands = new Random(seed * 104729);
        var sixes = t.Game.SidesInPlay.ToDictionary(s => s.Colour, _ => 0);
        var biggestOnTrack = 0;
        var biggestInHouse = 0;
        const float step = 1f / 30f;
        while (!t.Game.GameCompletedScreen.ActiveSelf)
        {
            Assert.True(t.Host.Clock.Now < 4 * 3600, "the game did not end within four hours of play");
            if (!t.AwaitingRoll || t.Game.PlayerTurn == LocalRules.None)
            {
                t.Host.Step(1, step);
                continue;
            }

            CheckBoard(t, players);
            CountCrowds();

            var side = t.Game.Side(t.Game.PlayerTurn);
            var roll = sixes[side.Colour] < 4 ? 6 : CrowdingRoll(side, hands);
            if (roll == 6)
                sixes[side.Colour]++;
            t.Host.Tap(t.Game.diceRoll);
            t.Game.LoadRoll(roll);
            t.Host.Advance(LocalGameController.MovablePawnsDelay + 0.05, step);
            var movable = t.Highlighted.ToList();
            if (movable.Count == 0)
                continue;
            var joining = movable.Where(p => Joins(side, p, roll)).ToList();
            var pick = joining.Count > 0 ? joining[hands.Next(joining.Count)] : movable[hands.Next(movable.Count)];
            t.Host.Tap(pick.Node);
            Assert.True(pick.Steps > 0 && t.Game.IsMoving, $"the tap on {pick.Name} moved it");
        }

        // The last colour home ends the game: its full house is seen on the final board.
        t.AssertEveryPawnSeparateAndOnTheBoard();
        CountCrowds();
        Assert.True(biggestOnTrack >= 4, $"the largest crowd on a track cell was {biggestOnTrack}");
        Assert.True(biggestInHouse == 4, $"the largest crowd in a house was {biggestInHouse}");
        Assert.Equal(LocalRules.None, t.Game.PlayerTurn);

        void CountCrowds()
        {
            foreach (var crowd in Crowds(t))
            {
                if (crowd.Cell == crowd.Side.MovementBlocks[^1])
                    biggestInHouse = Math.Max(biggestInHouse, crowd.Count);
                else
                    biggestOnTrack = Math.Max(biggestOnTrack, crowd.Count);
            }
        }
    }

    // Now and then the die favours a roll with which a pawn joins others of its colour.
    private static int CrowdingRoll(LocalSide side, Random hands)
    {
        var joins = Enumerable.Range(1, 6).Where(v => side.Pawns.Any(p =>
            LocalRules.CanMove(p.Steps, side.PathLength, v) && p.Steps > 0 && Joins(side, p, v))).ToList();
        return joins.Count > 0 && hands.Next(3) == 0 ? joins[hands.Next(joins.Count)] : hands.Next(1, 7);
    }

    private static bool Joins(LocalSide side, LocalPawn pawn, int roll)
    {
        var to = pawn.Steps == 0 ? 1 : pawn.Steps + roll;
        return side.Pawns.Any(p => p != pawn && p.Steps == to);
    }

    private static IEnumerable<(LocalSide Side, Node Cell, int Count)> Crowds(
        LocalTable t) =>
        t.Game.SidesInPlay.SelectMany(s => s.Pawns.Where(p => p.Steps > 0)
                .GroupBy(p => s.MovementBlocks[p.Steps - 1]).Select(g => (s, g.Key, g.Count())));

    private static void CheckBoard(LocalTable t, int players)
    {
        t.AssertEveryPawnSeparateAndOnTheBoard();
        var occupied = new Dictionary<string, string>();
        foreach (var side in t.Game.SidesInPlay)
        {
            var n = side.PathLength;
            Assert.Equal(side.Pawns.Count(p => p.Steps == n), side.TotalInHouse);
            if (side.TotalInHouse == 4)
                Assert.NotEqual(side.Colour, t.Game.PlayerTurn);
            foreach (var pawn in side.Pawns)
            {
                Assert.InRange(pawn.Steps, 0, n);
                var register = t.Register(pawn);
                if (pawn.Steps == 0)
                {
                    Assert.Equal(LocalPawnCells.NoCell, register);
                    Assert.Equal(pawn.Pos, pawn.Node.Position);
                    continue;
                }

                var cell = side.MovementBlocks[pawn.Steps - 1];
                Assert.True(cell.Name == register, $"{pawn.Name} steps {pawn.Steps} reg {register} cell {cell.Name} pawn {pawn.Node.WorldPosition} scale {pawn.Node.Scale} cell {cell.WorldPosition} last {t.Game.LastMover} t={t.Host.Clock.Now}");
                if (cell.Name == LocalGameController.Star)
                    continue;
                if (occupied.TryGetValue(cell.Name, out var other))
                    Assert.Equal(other, side.Colour);
                occupied[cell.Name] = side.Colour;
            }
        }

        Assert.True(LocalRules.InPlay(t.Game.PlayerTurn, players));
    }
}
