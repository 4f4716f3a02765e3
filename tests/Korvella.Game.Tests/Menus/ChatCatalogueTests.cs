/*
 * Pins the results of CoinText and ChatCatalogue with tables of inputs, then runs a live coin
 * counter on a headless host. The purchase lists are texts of quoted indices, each after a
 * semicolon; null, an empty text and "error" appear as lists that own nothing. The counter test
 * only changes the profile's dictionary and steps frames, so the label has to pick up each change
 * by itself.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Game.Core;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Profile;
using Korvella.Game.Shop;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Menus;

/// <summary>What the chat offers for a profile's purchase lists, and the shop's coin number.</summary>
public sealed class ChatCatalogueTests
{
    [Theory]
    [InlineData(1000, "1 000")]
    [InlineData(250000, "250 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(5, "05")]
    [InlineData(0, "00")]
    public void Coin_numbers_are_grouped_by_blanks_with_at_least_two_digits(long coins, string shown) =>
        Assert.Equal(shown, CoinText.Format(coins));

    /// <summary>
    /// Index 13 is paired with no packs: an owned index the chat has no pack for adds nothing and
    /// must not throw.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData(";'0';'3'", new[] { 0, 3 })]
    [InlineData(";'5'", new[] { 5 })]
    [InlineData(";'13'", new int[0])]
    public void Owned_chat_packs_follow_the_free_phrases_in_pack_order(string? chats, int[] packs)
    {
        var expected = StaticStrings.chatMessages.Concat(packs.SelectMany(p => StaticStrings.chatMessagesExtended[p]));
        Assert.Equal(expected, ChatCatalogue.Phrases(chats));
    }

    /// <summary>
    /// The first twelve emoji are free, and index i unlocks pack i + 1, which starts at (i + 1) *
    /// perPack. With ;'0' and a pack count of 1, pack 1 is out of range, so the count stays 12.
    /// </summary>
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
        // Indices 4 and 1 unlock packs 5 and 2, which start at 60 and 24. The lower pack comes
        // first although it stands second in the purchase list.
        if (emoji == ";'4';'1'")
            Assert.Equal(Enumerable.Range(24, 12).Concat(Enumerable.Range(60, 12)), offered.Skip(12));
    }

    [Fact]
    public void The_coin_counter_keeps_its_caption_at_zero_and_then_shows_each_change()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-counter-").FullName;
        using var host = new HeadlessHost(folder);
        GameSetup.Register(host.App);
        host.App.Screens.Load(LocalScreens.Menu);
        host.Step(2);
        Text text = null!;
        MyPlayerData profile = null!;
        host.App.Run(() =>
        {
            profile = new MyPlayerData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "0" }, false);
            PlayerProfile.Current.Data = profile;
            var node = host.App.Screens.Root!.Place("Counter", default, new System.Numerics.Vector2(300, 80));
            text = node.Label("-", 40, Palette.Text);
            node.AddComponent<UpdateCoinsFrameValue>();
        });
        // The coins are 0 all through these steps, and the caption given to Label must survive
        // them.
        host.Step(20, 0.05f);
        Assert.Equal("-", text.Content);
        host.App.Run(() => profile.data![MyPlayerData.CoinsKey] = "1500");
        host.Step(5, 0.05f);
        Assert.Equal("1 500", text.Content);
        host.App.Run(() => profile.data![MyPlayerData.CoinsKey] = "0");
        host.Step(5, 0.05f);
        // Once a number has been shown, zero replaces it, as a single digit here and not the "00"
        // of CoinText.Format.
        Assert.Equal("0", text.Content);
    }
}
