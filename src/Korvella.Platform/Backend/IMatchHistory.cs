namespace Korvella.Platform.Backend;

/// <summary>
/// The player's own played matches on the game backend: a page of them, newest first, and the replay of one
/// (the text of <c>Korvella.Rules.Match.MatchReplay</c>). A match the player did not sit in is not found
/// (<c>MatchNotFound</c>); a page out of range is refused (<c>InvalidPage</c>).
/// </summary>
public interface IMatchHistory
{
    Task<MatchHistoryPage> GetMatchHistoryAsync(int page, int size, CancellationToken cancellationToken = default);

    Task<string> GetReplayAsync(string matchId, CancellationToken cancellationToken = default);
}

/// <summary>One page of a player's matches, and whether an older page follows.</summary>
public sealed record MatchHistoryPage(IReadOnlyList<MatchHistoryEntry> Matches, int Page, bool More);

/// <summary>A played match: its id, variant name, fee, times, whether its room emptied first, the player's seat.</summary>
public sealed record MatchHistoryEntry(string Id, string Variant, long Fee, DateTimeOffset StartedAt,
    DateTimeOffset EndedAt, bool Abandoned, int YourSeat, IReadOnlyList<MatchHistorySeat> Seats);

/// <summary>A seat of a played match: the account (or computer seat) id, its name now, its place (0: none), prize.</summary>
public sealed record MatchHistorySeat(int Seat, string Id, string? DisplayName, bool Computer, int Place, long Prize);
