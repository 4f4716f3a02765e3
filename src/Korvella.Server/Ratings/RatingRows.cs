namespace Korvella.Server.Ratings;

/// <summary>One line of a leaderboard: the rank, the account, the name others see, its rating and how sure it is.</summary>
public sealed record LeaderboardEntry(long Rank, string PlayFabId, string Name, long Rating, long Deviation,
    long Matches);

/// <summary>One page of a leaderboard and how many lines the whole board has.</summary>
public sealed record LeaderboardPage(string Variant, int Page, int Size, long Total,
    IReadOnlyList<LeaderboardEntry> Entries);

/// <summary>
/// An account's rating in one variant, rounded as the game shows it; <see cref="LastChange"/> is what its last
/// rated match changed, and <see cref="Rank"/> its place on the global board (null before a rated match).
/// </summary>
public sealed record OwnRating(string Variant, long Rating, long Deviation, double Volatility, long Matches,
    long LastChange, long? Rank);
