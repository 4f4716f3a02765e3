using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Input;

namespace Korvella.Game.Tests.Local;

/// <summary>The back key, the pawn keys and taps on the board as a player uses them.</summary>
public sealed class LocalBoardInputTests
{
    public enum Open { Nothing, Leave, GameOver, Both }

    [Theory]
    [InlineData(Open.Nothing, true, false)]
    [InlineData(Open.Leave, false, false)]
    [InlineData(Open.GameOver, false, false)]
    [InlineData(Open.Both, true, false)]
    public void Escape_acts_on_the_top_most_dialog_only(Open open, bool leaveAfter, bool gameOverAfter)
    {
        using var t = new LocalTable(4);
        if (open is Open.Leave or Open.Both)
            t.Host.App.Run(t.Game.ExitMethod);
        if (open is Open.GameOver or Open.Both)
            t.Host.App.Run(t.Game.GameCompletedRoutine);
        t.Host.Step();

        t.Host.PressKey(Key.Escape);
        Assert.Equal(leaveAfter, t.Game.ConfirmScreen.ActiveSelf);
        Assert.Equal(gameOverAfter, t.Game.GameCompletedScreen.ActiveSelf);
    }

    /// <summary>Red's pawns I to IV stand on these steps (0 = at the start) and red rolls.</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 6, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 3, 0, 0, 0 }, 2, new int[0])]
    [InlineData(new[] { 3, 0, 9, 0 }, 2, new[] { 1, 3 })]
    [InlineData(new[] { 3, 0, 9, 0 }, 6, new[] { 1, 2, 3, 4 })]
    public void Several_glowing_pawns_show_their_keys_and_a_lone_one_does_not(int[] steps, int roll, int[] keys)
    {
        using var t = new LocalTable(4);
        for (var i = 0; i < 4; i++)
            t.Place(t.Pawn("RED", i), steps[i]);
        t.Roll(roll);
        t.Host.Step();
        var shown = t.Game.Side("RED").Pawns
            .Where(p => p.KeyLabel is { } label && label.ActiveInHierarchy)
            .Select(p => int.Parse(p.KeyLabel!.FindDescendant("Digit")!.RequireComponent<Text>().Content)).ToArray();
        Assert.Equal(keys, shown);
        Assert.All(t.Game.Side("RED").Pawns, p => Assert.Equal(p.Index + 1,
            int.Parse(p.KeyLabel!.FindDescendant("Digit")!.RequireComponent<Text>().Content)));

        // The keys go as soon as a pawn is picked, while it walks.
        t.Host.Tap(t.Highlighted.First().Node);
        t.Host.Step();
        Assert.True(t.Game.IsMoving);
        Assert.DoesNotContain(t.Game.Side("RED").Pawns, p => p.KeyLabel!.ActiveInHierarchy);
    }

    /// <summary>A tap <paramref name="dx"/> canvas units right of a glowing pawn (60 across, its ring about 90).</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(24f, true)]
    [InlineData(38f, true)]
    [InlineData(-38f, true)]
    [InlineData(62f, false)]
    public void A_tap_on_the_glowing_ring_counts_as_a_tap_on_the_pawn(float dx, bool moves)
    {
        using var t = new LocalTable(4);
        var pawn = t.Pawn("RED", 0);
        t.Place(pawn, 3);
        t.Roll(2);
        Assert.Equal([pawn], t.Highlighted);
        t.Host.TapCanvas(pawn.Node.WorldCenter + new Vector2(dx, 0));
        Assert.True(t.Host.RunUntil(() => !t.Game.IsMoving, 10));
        Assert.Equal(moves ? 5 : 3, pawn.Steps);
    }

    /// <summary>Two glowing pawns a cell apart: their rings overlap, and a tap goes to the pawn nearer to it.</summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.45f, 0)]
    [InlineData(0.55f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(-0.55f, 0)]
    [InlineData(1.55f, 1)]
    public void Where_rings_overlap_a_tap_moves_the_nearer_pawn(float along, int moved)
    {
        using var t = new LocalTable(4);
        var pawns = new[] { t.Pawn("RED", 0), t.Pawn("RED", 1) };
        t.Place(pawns[0], 3);
        t.Place(pawns[1], 4);
        t.Roll(2);
        Assert.Equal(pawns, t.Highlighted.ToArray());
        var from = pawns[0].Node.WorldCenter;
        var to = pawns[1].Node.WorldCenter;
        t.Host.TapCanvas(from + (to - from) * along);
        Assert.True(t.Host.RunUntil(() => !t.Game.IsMoving, 10));
        Assert.Equal(moved == 0 ? [5, 4] : new[] { 3, 6 }, pawns.Select(p => p.Steps).ToArray());
    }
}
