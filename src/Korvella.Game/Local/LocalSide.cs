using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>One colour of the local board: its path, pawns, house counter, turn flag and turn widgets.</summary>
public sealed class LocalSide
{
    public required string Colour { get; init; }

    /// <summary>The colour's cells, its start cell first and its house last.</summary>
    public required IReadOnlyList<Node> MovementBlocks { get; init; }

    public required IReadOnlyList<LocalPawn> Pawns { get; init; }

    /// <summary>The turn frame, visible for the colour whose turn it is.</summary>
    public required Node Frame { get; init; }

    /// <summary>The blinking turn triangle.</summary>
    public required Node Tri { get; init; }

    /// <summary>Where the die stands during this colour's turn.</summary>
    public required Node DiceRollPos { get; init; }

    /// <summary>The "won" overlay.</summary>
    public required Node Screen { get; init; }

    /// <summary>The first player label.</summary>
    public required Text PlayerText { get; init; }

    /// <summary>The second player label, written by the turn display.</summary>
    public required Text SecondLabel { get; init; }

    public int TotalInHouse { get; set; }

    /// <summary>Turn flag read by the turn indicator.</summary>
    public bool Turn { get; set; }

    /// <summary>Latch: the device has already vibrated for this turn.</summary>
    public bool VibrateLatch { get; set; }

    public int PathLength => MovementBlocks.Count;
}
