/*
 * Turns the window of a running local game and checks that only the layout changes. Resize sets
 * the window size and steps the host once; AssertOnCanvas and PawnsOnCanvas then read the
 * positions in canvas coordinates. The long test records turn, steps, glowing pawns and pawn
 * positions before the first turn and compares them after each one, then plays a move to show that
 * taps still land.
 */
using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>A local game in progress keeps everything when the window turns between portrait and landscape.</summary>
public sealed class LocalBoardLayoutTests
{
    private static readonly Vector2 Portrait = new(540, 960);
    private static readonly Vector2 Landscape = new(1280, 720);

    /// <summary>
    /// The step is part of the job: the checks that follow read the layout of the frame run after
    /// the size has changed.
    /// </summary>
    private static void Resize(LocalTable t, Vector2 window)
    {
        t.Host.Backend.WindowSize = window;
        t.Host.Step();
    }

    /// <summary>Every part the layout places lies wholly on the canvas.</summary>
    private static void AssertOnCanvas(LocalTable t)
    {
        var app = t.Host.App;
        var canvas = app.Canvas;
        string[] names = ["Board", "diceRoll", "Exit", "TurnHint", "Title", "REDPanel", "BLUEPanel", "GREENPanel",
            "YELLOWPanel"];
        foreach (var name in names)
        {
            var node = app.Find(name)!;
            var m = node.WorldMatrix;
            // Two opposite corners give the bounds of a node turned by right angles only. Min and
            // Max sort them per axis, so a turned or mirrored node passes as well, and touching
            // the edge is allowed.
            var a = Vector2.Transform(node.RectOrigin, m);
            var b = Vector2.Transform(node.RectOrigin + node.Size, m);
            Assert.True(Vector2.Min(a, b).X >= 0 && Vector2.Min(a, b).Y >= 0 && Vector2.Max(a, b).X <= canvas.X
                        && Vector2.Max(a, b).Y <= canvas.Y, $"{name} ({a}-{b}) leaves the canvas {canvas}");
        }
    }

    /// <summary>
    /// Pawn names must be unique across all sides in play, since ToDictionary throws on a duplicate
    /// key.
    /// </summary>
    private static Dictionary<string, Vector2> PawnsOnCanvas(LocalTable t) =>
        t.Game.SidesInPlay.SelectMany(s => s.Pawns).ToDictionary(p => p.Name, p => p.Node.WorldCenter);

    [Fact]
    public void A_game_in_progress_turned_to_landscape_and_back_keeps_its_pawns_turn_and_die_and_plays_on()
    {
        using var t = new LocalTable(4);
        t.Place(t.Pawn("RED", 0), 5);
        t.Place(t.Pawn("RED", 2), 12);
        t.Roll(6);
        var turn = t.Game.PlayerTurn;
        var glowing = t.Highlighted.Select(p => p.Name).ToList();
        var steps = t.Game.SidesInPlay.SelectMany(s => s.Pawns).ToDictionary(p => p.Name, p => p.Steps);
        var portraitPawns = PawnsOnCanvas(t);
        // Kept to prove that turning the window rearranges the same screen instead of loading a
        // new one.
        var board = t.Host.App.Screens.Root;
        Assert.NotEmpty(glowing);

        // Portrait in the middle allows the comparison with the recorded positions; ending on
        // landscape leaves that canvas in place for the move below.
        foreach (var window in new[] { Landscape, Portrait, Landscape })
        {
            Resize(t, window);
            var landscape = window == Landscape;
            Assert.Same(board, t.Host.App.Screens.Root);
            Assert.Equal(landscape ? Viewport.LandscapeCanvas : Viewport.PortraitCanvas, t.Host.App.Canvas);
            Assert.Equal(turn, t.Game.PlayerTurn);
            Assert.Equal(glowing, t.Highlighted.Select(p => p.Name).ToList());
            Assert.Equal(steps, t.Game.SidesInPlay.SelectMany(s => s.Pawns).ToDictionary(p => p.Name, p => p.Steps));
            // The die stands on the spot of the side whose turn it is, wherever that panel went.
            Assert.True(Vector2.Distance(t.Game.Side(turn).DiceRollPos.WorldPosition, t.Game.diceRoll.WorldPosition) < 0.01f);
            AssertOnCanvas(t);
            t.AssertEveryPawnSeparateAndOnTheBoard();
            if (!landscape)
            {
                foreach (var (name, at) in PawnsOnCanvas(t))
                    Assert.True(Vector2.Distance(portraitPawns[name], at) < 0.01f, $"{name} is not back at {portraitPawns[name]}");
            }
        }

        // On the landscape canvas a tap on a glowing pawn moves it, and the move ends on its cell.
        var mover = t.Highlighted.First(p => p.Steps == 5);
        t.Move(mover);
        Assert.Equal(11, mover.Steps);
        // Blocks count from 0 and steps from 1, so the pawn that went from 5 by 6 to step 11
        // stands on block 10.
        var cell = t.Game.Side("RED").MovementBlocks[10];
        Assert.True(Vector2.Distance(cell.WorldPosition, mover.Node.WorldPosition) < 20,
            $"the pawn stands at {mover.Node.WorldPosition}, its cell at {cell.WorldPosition}");
    }

    [Fact]
    public void The_die_is_rolled_by_a_tap_on_the_landscape_canvas()
    {
        using var t = new LocalTable(2);
        Resize(t, Landscape);
        Assert.True(t.AwaitingRoll);
        Assert.Equal(0, t.Game.RolledValue);

        t.Host.Tap(t.Game.diceRoll);

        Assert.InRange(t.Game.RolledValue, 1, 6);
        // The button is locked once the die is rolled, so another tap cannot roll again in the
        // same turn.
        Assert.False(t.Game.DiceRollButton.Interactable);
    }
}
