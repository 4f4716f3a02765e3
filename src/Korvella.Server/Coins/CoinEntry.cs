namespace Korvella.Server.Coins;

/// <summary>
/// One change to make to one account's balance. <paramref name="Reference"/> names what it is for (a match
/// and seat, a pack, a day's reward): the ledger holds at most one entry per account, reason and reference.
/// </summary>
public sealed record CoinEntry(string AccountId, long Change, string Reason, string Reference);
