using Korvella.Rules;

namespace Korvella.Server.History;

/// <summary>
/// A refereed match as the server keeps it once it ended or its room emptied: the seats, the variant, the fee,
/// when it was played, and its replay (the JSON of <c>Korvella.Rules.Match.MatchReplay</c>).
/// </summary>
public sealed record MatchRecord(string Id, string Room, MyGameMode Mode, long Fee, IReadOnlyList<MatchRecordSeat> Seats,
    DateTimeOffset StartedAt, DateTimeOffset EndedAt, bool Abandoned, string Replay);

/// <summary>One seat of a kept match: its account (or computer seat) id, its place (0: none) and the prize paid.</summary>
public sealed record MatchRecordSeat(int Seat, string Id, bool Computer, int Place, long Prize);
