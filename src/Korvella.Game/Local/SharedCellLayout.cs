using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// Stands the pawns that share a cell (or a house) side by side, so that each of them can be seen
/// and counted: every frame it groups the resting pawns by the cell they stand on and puts each on
/// its <see cref="PawnFan"/> spot. A pawn walking over a crowd counts as one of it while it is on that
/// cell, so the crowd makes room and shrinks as it passes, and opens up again once it has gone. Only
/// where pawns are drawn changes: their steps and cell registers are the rules' and stay as they are.
/// </summary>
public sealed class SharedCellLayout : Component
{
    private readonly Dictionary<Node, List<LocalPawn>> _crowds = [];
    private readonly List<LocalPawn> _walking = [];

    public required LocalGameController Game { get; init; }

    /// <summary>Half a cell's width, in the units of the pawns' layer.</summary>
    public required float CellHalf { get; init; }

    /// <summary>A pawn's radius at full size, in the units of the pawns' layer.</summary>
    public required float PawnRadius { get; init; }

    // Also at each settlement, so a pawn that has just arrived (or been sent back) is never drawn on
    // another's spot, not even for the frame until the next update.
    protected override void OnEnable() => Game.Settled += Arrange;

    protected override void OnDisable() => Game.Settled -= Arrange;

    protected override void Update(float deltaTime) => Arrange();

    /// <summary>Puts every pawn of the colours in play where it is drawn for the pawns around it.</summary>
    public void Arrange()
    {
        foreach (var crowd in _crowds.Values)
            crowd.Clear();
        _walking.Clear();
        foreach (var side in Game.SidesInPlay)
        {
            foreach (var pawn in side.Pawns)
            {
                if (!pawn.Node.ActiveSelf)
                    continue;
                if (App.Tweens.IsTweening(pawn.Node))
                    _walking.Add(pawn);
                else if (pawn.Steps == 0)
                    pawn.Node.Scale = Vector2.One;
                else
                    CrowdOn(side.MovementBlocks[pawn.Steps - 1]).Add(pawn);
            }
        }

        foreach (var crowd in _crowds.Values)
        {
            // First come, first spot; pawns placed in one frame keep the board's order.
            crowd.Sort((a, b) => a.ArrivedFrame != b.ArrivedFrame
                ? a.ArrivedFrame.CompareTo(b.ArrivedFrame)
                : Order(a).CompareTo(Order(b)));
        }

        foreach (var pawn in _walking)
        {
            var passing = _crowds.FirstOrDefault(c => c.Value.Count > 0 && IsOn(pawn, c.Key)).Value;
            if (passing != null)
                passing.Add(pawn);
            else
                pawn.Node.Scale = Vector2.One;
        }

        foreach (var (cell, crowd) in _crowds)
        {
            for (var slot = 0; slot < crowd.Count; slot++)
            {
                var pawn = crowd[slot];
                var (offset, scale) = PawnFan.Spot(crowd.Count, slot, CellHalf, PawnRadius);
                pawn.Node.Scale = new Vector2(scale);
                // A walking pawn follows its path; only its size is the crowd's.
                if (!_walking.Contains(pawn))
                    pawn.Node.Position = pawn.Node.PositionFor(cell.WorldPosition) + offset;
            }
        }
    }

    private List<LocalPawn> CrowdOn(Node cell)
    {
        if (!_crowds.TryGetValue(cell, out var crowd))
            _crowds[cell] = crowd = [];
        return crowd;
    }

    private bool IsOn(LocalPawn pawn, Node cell)
    {
        var centre = pawn.Node.PositionFor(cell.WorldPosition);
        var d = Vector2.Abs(pawn.Node.Position - centre);
        return d.X < CellHalf && d.Y < CellHalf;
    }

    private static int Order(LocalPawn pawn)
    {
        var colours = LocalRules.AllColours;
        var c = 0;
        while (c < colours.Count && colours[c] != pawn.Colour)
            c++;
        return c * 4 + pawn.Index;
    }
}
