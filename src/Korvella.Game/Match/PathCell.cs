using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>One board cell as drawn: the pawns shown on it in arrival order, and whether it is a safe cell.</summary>
public sealed class PathCell : Component
{
    private readonly List<PawnController> _pawns = [];

    /// <summary>The pawns drawn on the cell, in arrival order.</summary>
    public IReadOnlyList<PawnController> Pawns => _pawns;

    /// <summary>No captures and no joints happen here.</summary>
    public bool IsProtectedPlace { get; init; }

    /// <summary>The cell's anchored position on the board.</summary>
    public System.Numerics.Vector2 AnchoredPosition => Node.Position;

    protected override void Awake()
    {
        // The cell is only a place for the rules; the board picture draws it.
        if (Node.GetComponent<Image>() is { } picture)
            picture.Enabled = false;
        _pawns.Clear();
    }

    public void AddPawn(PawnController pawn) => _pawns.Add(pawn);

    public void RemovePawn(PawnController pawn) => _pawns.Remove(pawn);
}
