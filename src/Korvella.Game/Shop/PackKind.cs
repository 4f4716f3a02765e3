using Korvella.Engine;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Rules;

namespace Korvella.Game.Shop;

/// <summary>
/// What the shop sells in packs: chat phrases or emoji. Each kind has its prices (the server's catalogue),
/// its purchase list in the profile and its number of packs on sale.
/// </summary>
public sealed class PackKind
{
    /// <summary>The chat-phrase packs, one entry for each named pack.</summary>
    public static PackKind Chat { get; } = new(ShopCatalogue.ChatList, ShopCatalogue.ChatPrices,
        _ => BuildSettings.ChatNames.Count, (profile, i) => ChatCatalogue.OwnsChatPack(profile.GetChats(), i));

    /// <summary>The emoji packs after the free one: shop entry i sells pack i + 1 and records it as i.</summary>
    public static PackKind Emoji { get; } = new(ShopCatalogue.EmojiList, ShopCatalogue.EmojiPrices,
        app => AnalyticsContainer.Of(app).PackCount - 1,
        (profile, i) => ChatCatalogue.OwnsEmojiPack(profile.GetEmoji(), i));

    private readonly IReadOnlyList<long> _prices;
    private readonly Func<App, int> _count;
    private readonly Func<ProfileRecord, int, bool> _owns;

    private PackKind(string listKey, IReadOnlyList<long> prices, Func<App, int> count,
        Func<ProfileRecord, int, bool> owns)
    {
        ListKey = listKey;
        _prices = prices;
        _count = count;
        _owns = owns;
    }

    /// <summary>The key of the profile's purchase list this kind's packs are recorded in.</summary>
    public string ListKey { get; }

    public long Price(int index) => _prices[index];

    /// <summary>How many packs the shop lists; never more than there are prices for.</summary>
    public int Count(App app) => Math.Clamp(_count(app), 0, _prices.Count);

    public bool Owns(ProfileRecord profile, int index) => _owns(profile, index);
}
