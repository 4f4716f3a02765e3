namespace Korvella.Server.Coins;

public enum CoinChangeOutcome
{
    Applied,

    /// <summary>An entry with the same account, reason and reference was made before; nothing changed now.</summary>
    AlreadyApplied,

    /// <summary>The balance would go below zero.</summary>
    NotEnoughCoins,

    /// <summary>The balance would pass the largest number it can hold.</summary>
    TooMany,
}
