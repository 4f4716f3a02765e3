namespace Korvella.Rules.Ratings;

/// <summary>
/// Where a human seat ended a rated match: its account and its place (1 the winner), or 0 for a seat that left
/// before it was placed, which counts as last.
/// </summary>
public readonly record struct SeatStanding(string AccountId, int Place)
{
    /// <summary>The place compared with the others': a seat without one comes after every placed seat.</summary>
    public int Rank => Place > 0 ? Place : int.MaxValue;
}
