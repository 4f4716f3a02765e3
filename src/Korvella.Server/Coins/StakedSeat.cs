namespace Korvella.Server.Coins;

/// <summary>A human seat of a staked match: its index at the table and its account.</summary>
public sealed record StakedSeat(int Seat, string AccountId);
