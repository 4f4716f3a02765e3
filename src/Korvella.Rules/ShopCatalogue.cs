using System.Globalization;

namespace Korvella.Rules;

/// <summary>
/// What the shop sells and for how much: the one price list the server charges from and the game shows.
/// A pack is named by its purchase list ("Chats" or "Emoji", the profile keys that record what was
/// bought) and its index in that list; a purchase list reads ";'2';'5'" and only ever grows.
/// </summary>
public static class ShopCatalogue
{
    public const string ChatList = "Chats";
    public const string EmojiList = "Emoji";

    /// <summary>The chat-phrase packs' prices, by pack index.</summary>
    public static IReadOnlyList<long> ChatPrices { get; } = [1000, 5000, 10000, 50000, 100000, 250000];

    /// <summary>The emoji packs' prices, by shop index (pack 0 is free; shop index i sells pack i + 1).</summary>
    public static IReadOnlyList<long> EmojiPrices { get; } = [1000, 5000, 10000, 50000, 100000];

    /// <summary>The purchase lists the shop records packs in.</summary>
    public static IReadOnlyList<string> Lists { get; } = [ChatList, EmojiList];

    /// <summary>The price of pack <paramref name="index"/> in <paramref name="list"/>, or null when the shop has no such pack.</summary>
    public static long? PriceOf(string? list, int index)
    {
        var prices = list switch
        {
            ChatList => ChatPrices,
            EmojiList => EmojiPrices,
            _ => null,
        };
        return prices != null && index >= 0 && index < prices.Count ? prices[index] : null;
    }

    /// <summary>True when pack <paramref name="index"/> is in a purchase list.</summary>
    public static bool Owns(string? purchases, int index) =>
        !string.IsNullOrEmpty(purchases) && purchases.Contains(Entry(index), StringComparison.Ordinal);

    /// <summary>The purchase list after buying pack <paramref name="index"/>.</summary>
    public static string WithPurchase(string? purchases, int index) => (purchases ?? "") + ";" + Entry(index);

    private static string Entry(int index) => "'" + index.ToString(CultureInfo.InvariantCulture) + "'";
}
