using System.Numerics;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>A headless local game: the real screens on a fake clock, with a scripted player's hands.</summary>
public sealed class LocalTable : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));

    public LocalTable(int players, int seed = 1)
    {
        Host = new HeadlessHost(_root, seed);
        GameSetup.Register(Host.App);
        Host.App.Screens.Load(LocalScreens.Board, new Dictionary<string, string> { ["players"] = players.ToString() });
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public LocalGameController Game => Host.App.Find("GameController")!.RequireComponent<LocalGameController>();

    public LocalPawn Pawn(string colour, int index) => Game.Side(colour).Pawns[index];

    public string Register(LocalPawn pawn) => Host.App.Run(() => LocalPawnCells.ColName(pawn.Name));

    /// <summary>Waiting for a roll: the die takes taps and nothing moves.</summary>
    public bool AwaitingRoll => Game.DiceRollButton.Interactable && !Game.IsMoving;

    public IEnumerable<LocalPawn> Highlighted =>
        Game.SidesInPlay.SelectMany(s => s.Pawns).Where(p => p.Border.ActiveSelf && p.Button.Interactable);

    /// <summary>Rolls with the value forced, through the die's own tap; waits out the delay after the roll.</summary>
    public void Roll(int value)
    {
        Host.Tap(Game.diceRoll);
        Game.LoadRoll(value);
        Host.Advance(LocalGameController.MovablePawnsDelay + 0.05);
    }

    /// <summary>Taps a pawn and waits until its move has settled.</summary>
    public void Move(LocalPawn pawn)
    {
        Host.Tap(pawn.Node);
        Assert.True(Host.RunUntil(() => !Game.IsMoving, 10), "the pawn's move did not end");
        Host.Step();
    }

    /// <summary>Puts a pawn on a step of its path as if it had walked there (register and position).</summary>
    public void Place(LocalPawn pawn, int steps)
    {
        var side = Game.Side(pawn.Colour);
        pawn.Steps = steps;
        if (steps == side.PathLength)
            side.TotalInHouse++;
        var cell = steps == 0 ? null : side.MovementBlocks[steps - 1];
        Host.App.Run(() => LocalPawnCells.SetColName(pawn.Name, cell?.Name ?? LocalPawnCells.NoCell));
        if (cell != null)
            pawn.Node.WorldPosition = cell.WorldPosition;
        Host.Step();
    }

    /// <summary>The disc a pawn is drawn in, on the canvas.</summary>
    public static (Vector2 Centre, float Radius) Disc(LocalPawn pawn)
    {
        var node = pawn.Node;
        return (node.WorldCenter, Vector2.TransformNormal(new Vector2(node.Size.X / 2, 0), node.WorldMatrix).Length());
    }

    /// <summary>
    /// Every pawn in play is drawn in a spot of its own, far enough from every other to be seen and
    /// counted (at least half a pawn's width apart), and wholly inside the board.
    /// </summary>
    public void AssertEveryPawnSeparateAndOnTheBoard()
    {
        var board = Host.App.Find("Board")!;
        var half = Vector2.Abs(Vector2.TransformNormal(board.Size / 2, board.WorldMatrix));
        var (min, max) = (board.WorldCenter - half, board.WorldCenter + half);
        var pawns = Game.SidesInPlay.SelectMany(s => s.Pawns).Where(p => p.Node.ActiveInHierarchy).ToList();
        for (var i = 0; i < pawns.Count; i++)
        {
            var (c, r) = Disc(pawns[i]);
            var inside = c.X - r >= min.X - 0.01f && c.Y - r >= min.Y - 0.01f && c.X + r <= max.X + 0.01f
                         && c.Y + r <= max.Y + 0.01f;
            Assert.True(inside, $"{pawns[i].Name} at {c} (radius {r}) leaves the board {min}-{max}");
            for (var j = 0; j < i; j++)
            {
                var (c2, r2) = Disc(pawns[j]);
                Assert.True(Vector2.Distance(c, c2) >= Math.Min(r, r2), $"{pawns[i].Name} at {c} and "
                    + $"{pawns[j].Name} at {c2} are drawn on top of each other (radii {r}, {r2})");
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
