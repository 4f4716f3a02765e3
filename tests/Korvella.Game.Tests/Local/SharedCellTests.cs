using System.Numerics;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>Pawns that share a cell or a house: each can be seen and counted, and none hangs off the board.</summary>
public sealed class SharedCellTests
{
    private const float CellHalf = 15f;
    private const float PawnRadius = 13f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void Fan_keeps_every_pawn_inside_its_cell_and_apart_from_the_others(int count)
    {
        var spots = Enumerable.Range(0, count).Select(i => PawnFan.Spot(count, i, CellHalf, PawnRadius)).ToList();
        Assert.All(spots, s => Assert.Equal(spots[0].Scale, s.Scale));
        var r = PawnRadius * spots[0].Scale;
        if (count == 1)
            Assert.Equal((Vector2.Zero, 1f), spots[0]);
        else
            Assert.True(spots[0].Scale < 1f, "a crowd is drawn smaller than a pawn alone");
        foreach (var (offset, _) in spots)
        {
            Assert.True(MathF.Abs(offset.X) + r <= CellHalf + 1e-3f && MathF.Abs(offset.Y) + r <= CellHalf + 1e-3f,
                $"a pawn at {offset} (radius {r}) leaves the cell");
        }

        for (var i = 0; i < count; i++)
        {
            for (var j = 0; j < i; j++)
                Assert.True(Vector2.Distance(spots[i].Offset, spots[j].Offset) >= r, $"spots {i} and {j} overlap");
        }
    }

    [Fact]
    public void Fan_of_two_stands_side_by_side_first_comer_on_the_left()
    {
        var first = PawnFan.Spot(2, 0, CellHalf, PawnRadius).Offset;
        var second = PawnFan.Spot(2, 1, CellHalf, PawnRadius).Offset;
        Assert.Equal(0f, first.Y, 3);
        Assert.Equal(0f, second.Y, 3);
        Assert.True(first.X < 0 && second.X > 0);
    }

    /// <summary>
    /// Pawns put on one step of a colour's path: "RED 24 x3" is three red pawns on red's 24th step. Red's
    /// step 24 is the right-most column, 3 an ordinary cell, 9 a starred cell that blue's step 48 shares too,
    /// and 57 red's house.
    /// </summary>
    [Theory]
    [InlineData("RED 3 x2")]
    [InlineData("RED 3 x3")]
    [InlineData("RED 3 x4")]
    [InlineData("RED 24 x2")]
    [InlineData("RED 24 x3")]
    [InlineData("RED 24 x4")]
    [InlineData("RED 25 x4")]
    [InlineData("RED 57 x3")]
    [InlineData("RED 57 x4")]
    [InlineData("BLUE 11 x4")]
    [InlineData("RED 9 x2", "BLUE 48 x2")]
    [InlineData("RED 9 x4", "BLUE 48 x3")]
    public void Pawns_sharing_a_cell_are_each_drawn_apart_and_on_the_board(params string[] crowds)
    {
        using var t = new LocalTable(4);
        foreach (var crowd in crowds)
        {
            var parts = crowd.Split(' ');
            var (colour, steps, count) = (parts[0], int.Parse(parts[1]), int.Parse(parts[2][1..]));
            for (var i = 0; i < count; i++)
                t.Place(t.Pawn(colour, i), steps);
        }

        t.Host.Step();
        t.AssertEveryPawnSeparateAndOnTheBoard();
        // The rules' view is untouched: every pawn still records the cell it stands on.
        foreach (var side in t.Game.SidesInPlay)
        {
            foreach (var pawn in side.Pawns.Where(p => p.Steps > 0))
                Assert.Equal(side.MovementBlocks[pawn.Steps - 1].Name, t.Register(pawn));
        }
    }

    [Fact]
    public void Red_step_24_is_on_the_right_most_column()
    {
        using var t = new LocalTable(4);
        // Cells are placed in board units, 30 to a cell, from the board's top-left.
        Assert.Equal(14.5f * 30, t.Game.Side("RED").MovementBlocks[23].Position.X, 1);
    }

    [Fact]
    public void A_pawn_walking_over_a_crowd_makes_room_and_the_crowd_closes_again_behind_it()
    {
        using var t = new LocalTable(4);
        var crowd = new[] { t.Pawn("RED", 0), t.Pawn("RED", 1) };
        foreach (var pawn in crowd)
            t.Place(pawn, 6);
        var walker = t.Pawn("RED", 2);
        t.Place(walker, 3);
        t.Host.Step();
        var pairScale = crowd[0].Node.Scale.X;
        var cell = t.Game.Side("RED").MovementBlocks[5];

        t.Roll(5);
        t.Host.Tap(walker.Node);
        var smallest = 1f;
        Assert.True(t.Host.RunUntil(() =>
        {
            smallest = Math.Min(smallest, crowd[0].Node.Scale.X);
            return !t.Game.IsMoving;
        }, 10));
        t.Host.Step();
        Assert.True(smallest < pairScale, "the crowd shrank to make room for the pawn walking over it");
        Assert.Equal(pairScale, crowd[0].Node.Scale.X, 3);
        Assert.Equal(8, walker.Steps);
        Assert.Equal(1f, walker.Node.Scale.X, 3);
        Assert.Equal(cell.Name, t.Register(crowd[0]));
        t.AssertEveryPawnSeparateAndOnTheBoard();
    }
}
