namespace Korvella.Rules;

/// <summary>A pawn standing on a cell, as the rules see it: its seat and whether it is part of a joint.</summary>
public readonly record struct CellOccupant(int PlayerIndex, bool InJoint);
