namespace Korvella.Rules.Match;

/// <summary>
/// One pawn: its path index (-1 in the base), its joint partner (a pawn of the same seat, or -1),
/// whether it leads the joint, and when it arrived on its cell (pawns on a cell are in arrival order).
/// </summary>
public sealed class PawnState
{
    public int Position { get; internal set; } = -1;
    public int Partner { get; internal set; } = -1;
    public bool Leads { get; internal set; }
    public long Arrival { get; internal set; }

    public bool InBase => Position < 0;
    public bool InJoint => Partner >= 0;

    internal void ToBase()
    {
        Position = -1;
        Partner = -1;
        Leads = false;
        Arrival = 0;
    }
}
