namespace Korvella.Platform.Backend;

/// <summary>One page of a leaderboard: its lines, best first, and how many lines the whole board has.</summary>
public sealed record BackendLeaderboard(string Variant, int Page, int Size, long Total,
    IReadOnlyList<BackendLeaderboardEntry> Entries);

/// <summary>One line of a leaderboard: the rank, the account, the name others see and its rating.</summary>
public sealed record BackendLeaderboardEntry(long Rank, string PlayFabId, string Name, long Rating, long Deviation,
    long Matches);
