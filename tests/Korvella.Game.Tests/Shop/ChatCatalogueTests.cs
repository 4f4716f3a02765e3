/*
 * Checks how a profile's purchase lists, quoted pack indexes such as ;'0';'3', become the phrases
 * and emoji numbers offered in chat, by calling ChatCatalogue directly.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Game.Core;
using Korvella.Game.Shop;

namespace Korvella.Game.Tests.Shop;

/// <summary>What the chat offers for a profile's purchase lists.</summary>
public sealed class ChatCatalogueTests
{
    /// <summary>
    /// No list, an empty one and the index 13 all leave just the free phrases.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData(";'0';'3'", new[] { 0, 3 })]
    [InlineData(";'5'", new[] { 5 })]
    [InlineData(";'13'", new int[0])]
    public void Owned_chat_packs_follow_the_free_phrases_in_pack_order(string? chats, int[] packs)
    {
        var expected = BuildSettings.ChatMessages.Concat(packs.SelectMany(p => BuildSettings.ChatMessagesExtended[p]));
        Assert.Equal(expected, ChatCatalogue.Phrases(chats));
    }

    [Theory]
    [InlineData(null, 12, 6, 12)]
    [InlineData("error", 12, 6, 12)]
    [InlineData(";'0'", 12, 6, 24)]
    [InlineData(";'4';'1'", 12, 6, 36)]
    [InlineData(";'0'", 12, 1, 12)]
    public void Emoji_pack_p_is_offered_when_its_shop_index_p_minus_1_is_owned(string? emoji, int perPack, int packs,
        int count)
    {
        var offered = ChatCatalogue.Emoji(emoji, perPack, packs);
        Assert.Equal(count, offered.Count);
        Assert.Equal(Enumerable.Range(0, 12), offered.Take(12));
        // Indexes 4 and 1 stand for packs 5 and 2, which start at 5 × 12 = 60 and 2 × 12 = 24.
        // They come in pack order, not in the order bought.
        if (emoji == ";'4';'1'")
            Assert.Equal(Enumerable.Range(24, 12).Concat(Enumerable.Range(60, 12)), offered.Skip(12));
    }
}
