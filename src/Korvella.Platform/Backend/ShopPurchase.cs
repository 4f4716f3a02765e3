namespace Korvella.Platform.Backend;

/// <summary>A purchase the server took: the balance after it and the purchase list that now records the pack.</summary>
public sealed record ShopPurchase(long Coins, string List);
