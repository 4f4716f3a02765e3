namespace Korvella.Rules;

/// <summary>
/// What a pawn's arrival on an ordinary cell does: the earlier pawn it forms a joint with (its index
/// on the cell, or -1) and the pawns it captures, as cell indices in the order they are taken off.
/// </summary>
public sealed record ArrivalOutcome(int JointWith, IReadOnlyList<int> Captured)
{
    public bool Captures => Captured.Count > 0;
}
