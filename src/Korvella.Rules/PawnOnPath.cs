namespace Korvella.Rules;

/// <summary>A pawn as the rules see it: owner seat, in its base or not, index on its path, joint membership.</summary>
public readonly record struct PawnOnPath(int PlayerIndex, bool InBase, int CurrentPosition, bool InJoint);
