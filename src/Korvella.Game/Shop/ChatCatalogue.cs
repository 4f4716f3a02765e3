using Korvella.Game.Core;
using Korvella.Rules;

namespace Korvella.Game.Shop;

/// <summary>
/// What the in-match chat offers a player: the free phrases and emoji pack 0, then the packs the
/// profile's purchase lists name. Chat packs are recorded by their index; emoji pack p (p of 1 or
/// more) by its shop index p - 1.
/// </summary>
public static class ChatCatalogue
{
    /// <summary>The free phrases in order, then the phrases of each owned pack, in pack order.</summary>
    public static IReadOnlyList<string> Phrases(string? chats)
    {
        var phrases = new List<string>(BuildSettings.ChatMessages);
        for (var i = 0; i < BuildSettings.ChatMessagesExtended.Count; i++)
        {
            if (OwnsChatPack(chats, i))
                phrases.AddRange(BuildSettings.ChatMessagesExtended[i]);
        }

        return phrases;
    }

    /// <summary>The flat indices (pack × per pack + position) of the emoji offered, pack by pack.</summary>
    public static IReadOnlyList<int> Emoji(string? emoji, int emojiPerPack, int packsCount)
    {
        var offered = new List<int>();
        for (var p = 0; p < packsCount; p++)
        {
            if (p > 0 && !OwnsEmojiPack(emoji, p - 1))
                continue;
            for (var j = 0; j < emojiPerPack; j++)
                offered.Add(p * emojiPerPack + j);
        }

        return offered;
    }

    public static bool OwnsChatPack(string? chats, int index) =>
        ShopCatalogue.Owns(chats, index);

    /// <param name="emoji">the profile's "Emoji" list</param>
    /// <param name="shopIndex">the emoji pack's shop index, one below the pack number</param>
    public static bool OwnsEmojiPack(string? emoji, int shopIndex) =>
        ShopCatalogue.Owns(emoji, shopIndex);
}
