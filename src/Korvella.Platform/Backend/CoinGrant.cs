namespace Korvella.Platform.Backend;

/// <summary>A reward the server paid: the balance after it and the coins it added.</summary>
public sealed record CoinGrant(long Coins, long Granted);
