/*
 * Builds the menu offline with a chosen profile and checks what the shop's entries show for it:
 * captions, prices, colours and which nodes are visible. Entries are found by a kind's prefix plus
 * the pack's index from 0, such as ChatPack1, and their parts by name below that.
 */
using Korvella.Engine.Components;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Shop;

/// <summary>The shop's chat-phrase and emoji lists as built for a profile, without a server.</summary>
public sealed class ShopListTests
{
    /// <summary>
    /// A row gives the entry prefix, the profile key, the purchase list stored there, the indexes
    /// it should mark owned, and the price texts in index order.
    /// </summary>
    public static TheoryData<string, string, string, int[], string[]> Lists => new()
    {
        {
            "ChatPack", ProfileRecord.ChatsKey, ";'2'", [2],
            ["1 000", "5 000", "10 000", "50 000", "100 000", "250 000"]
        },
        { "EmojiPack", ProfileRecord.EmojiKey, ";'0';'4'", [0, 4], ["1 000", "5 000", "10 000", "50 000", "100 000"] },
        { "EmojiPack", ProfileRecord.EmojiKey, "", [], ["1 000", "5 000", "10 000", "50 000", "100 000"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_kind_lists_its_packs_at_its_prices_and_marks_the_profile_s_own_packs_owned(string entryName,
        string listKey, string bought, int[] owned, string[] prices)
    {
        using var menu = new OfflineMenu(app => app.Run(() => PlayerProfile.Current.Data = new ProfileRecord(
            new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "5000", [listKey] = bought }, false)));
        var shop = menu.Host.App.Find("ShopWindow")!;
        // Indexes start at 0, so an entry numbered with the count would be one too many.
        Assert.Null(shop.FindDescendant(entryName + prices.Length));
        for (var i = 0; i < prices.Length; i++)
        {
            var entry = shop.FindDescendant(entryName + i)!;
            var isOwned = owned.Contains(i);
            Assert.Equal(isOwned ? "Owned" : "BUY", Caption(entry.FindDescendant("Buy")!));
            Assert.Equal(!isOwned, entry.FindDescendant("Buy")!.RequireComponent<Button>().Interactable);
            // An owned pack's price node is hidden, yet its text must still be the right price.
            Assert.Equal((prices[i], !isOwned), (Caption(entry, "Price"), entry.FindDescendant("Price")!.ActiveSelf));
            // An owned pack's button goes quiet: a plain face, no shine, and no coin beside a price.
            var buy = entry.FindDescendant("Buy")!;
            Assert.Equal(isOwned ? Palette.PanelLight : Palette.Green,
                buy.FindDescendant("Face")!.RequireComponent<Image>().Tint);
            Assert.Equal((!isOwned, !isOwned),
                (buy.FindDescendant("Shine")!.ActiveSelf, entry.FindDescendant("Coin")!.ActiveSelf));
        }
    }

    [Fact]
    public void A_chat_entry_shows_its_pack_s_name_and_phrases_in_its_slots()
    {
        using var menu = new OfflineMenu();
        var entry = menu.Host.App.Find("ShopWindow")!.FindDescendant("ChatPack1")!;
        Assert.Equal(BuildSettings.ChatNames[1], Caption(entry, "Name"));
        var phrases = BuildSettings.ChatMessagesExtended[1];
        for (var j = 0; j < 6; j++)
        {
            var bubble = entry.FindDescendant("Bubble" + j)!;
            // An entry has six bubble slots; a pack with fewer phrases must hide the rest instead
            // of showing them empty.
            Assert.Equal(j < phrases.Count, bubble.ActiveSelf);
            if (j < phrases.Count)
                Assert.Equal(phrases[j], Caption(bubble));
        }
    }

    /// <summary>
    /// Finds the text by name at any depth below the node, so callers pass the narrowest node that
    /// holds the one they mean.
    /// </summary>
    private static string Caption(Korvella.Engine.Scene.Node node, string name = "Caption") =>
        node.FindDescendant(name)!.RequireComponent<Text>().Content;
}
