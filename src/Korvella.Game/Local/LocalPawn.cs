using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>One pawn of the local board and what the controller knows of it.</summary>
public sealed class LocalPawn
{
    public required string Colour { get; init; }

    /// <summary>0 to 3 for pawns I to IV.</summary>
    public required int Index { get; init; }

    public required Node Node { get; init; }
    public required Button Button { get; init; }

    /// <summary>The highlight ring, visible while this pawn may be moved.</summary>
    public required Node Border { get; init; }

    /// <summary>The pawn's key (1 to 4), shown over it while several pawns of its colour glow.</summary>
    public Node? KeyLabel { get; init; }

    /// <summary>0 = at its starting spot; s = on cell s-1 of its colour's list; the list's length = in the house.</summary>
    public int Steps { get; set; }

    /// <summary>Where the pawn stood when the screen was created (its starting spot).</summary>
    public Vector2 Pos { get; set; }

    /// <summary>The frame in which the pawn's last move ended: pawns sharing a cell stand in arrival order.</summary>
    public long ArrivedFrame { get; set; }

    public string Name => LocalRules.PawnName(Colour, Index);
}
