/*
 * How CoinLedger.BuyAsync ended; only Bought takes coins and records the pack.
 */
namespace Korvella.Server.Coins;

public enum PurchaseOutcome
{
    Bought,
    AlreadyOwned,
    NotEnoughCoins,
    UnknownItem,
}
