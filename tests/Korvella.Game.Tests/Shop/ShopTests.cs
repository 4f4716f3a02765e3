using Korvella.Engine.Components;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Shop;

/// <summary>The item shop on the menu, buying through the real server; a new guest starts with 5 000 coins.</summary>
public sealed class ShopTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void A_bought_chat_pack_and_emoji_pack_lower_the_coins_and_stay_owned_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-shop-").FullName;
        using (var device = LoggedIn(new SessionDevice(server, folder), asGuest: true))
        {
            device.Tap("ShopButton");
            var counter = CoinsText(device);
            device.WaitUntil(() => counter.Content == "5 000", "the counter shows the coins");
            Buy(device, "ChatPack0");
            device.WaitUntil(() => Caption(device, "ChatPack0") == "Owned", "the chat pack is owned");
            device.WaitUntil(() => counter.Content == "4 000", "the counter shows the coins left");

            device.Tap("EMOJITab");
            Buy(device, "EmojiPack0");
            device.WaitUntil(() => Caption(device, "EmojiPack0") == "Owned", "the emoji pack is owned");
            device.WaitUntil(() => counter.Content == "3 000", "the counter shows the coins left");
            Assert.False(BuyButton(device, "EmojiPack0").Interactable);
            Assert.Equal((";'0'", ";'0'"), (device.Profile.Data.GetChats(), device.Profile.Data.GetEmoji()));
        }

        using (var again = LoggedIn(new SessionDevice(server, folder), asGuest: false))
        {
            again.Tap("ShopButton");
            var counter = CoinsText(again);
            again.WaitUntil(() => counter.Content == "3 000", "the counter shows the coins after the restart");
            Assert.Equal(3_000, again.Profile.Data.GetCoins());
            Assert.Equal(["Owned", "BUY", "BUY", "BUY", "BUY", "BUY"],
                Enumerable.Range(0, 6).Select(i => Caption(again, "ChatPack" + i)));
            Assert.Equal(["Owned", "BUY", "BUY", "BUY", "BUY"],
                Enumerable.Range(0, 5).Select(i => Caption(again, "EmojiPack" + i)));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_pack_costing_all_the_coins_is_bought_and_one_coin_short_shows_the_dialog(int short_, bool bought)
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        if (short_ > 0)
        {
            device.App.Run(() => device.Profiles!.AddCoins(-short_));
            var writes = device.Profiles!.PendingWrites;
            device.WaitUntil(() => writes.IsCompleted, "the coins are written");
        }

        var coins = device.Profile.Data.GetCoins();
        Assert.Equal(BuildSettings.ChatPrices[1] - short_, coins);
        device.Tap("ShopButton");
        Buy(device, "ChatPack1");
        if (bought)
        {
            device.WaitUntil(() => Caption(device, "ChatPack1") == "Owned", "the pack is bought");
            Assert.Equal(0, device.Profile.Data.GetCoins());
            device.WaitUntil(() => CoinsText(device).Content == "0", "the counter shows no coins");
        }
        else
        {
            Assert.True(device.Shown("NotEnoughCoins"));
            Assert.Equal("BUY", Caption(device, "ChatPack1"));
            Assert.True(BuyButton(device, "ChatPack1").Interactable);
            device.Idle(TimeSpan.FromMilliseconds(300));
            Assert.Equal(coins, device.Profile.Data.GetCoins());
            Assert.Equal("", device.Profile.Data.GetChats());
        }

        var stored = Stored(device);
        Assert.Equal((bought ? 0 : coins).ToString(System.Globalization.CultureInfo.InvariantCulture),
            stored[ProfileRecord.CoinsKey]);
        Assert.Equal(bought ? ";'1'" : "", stored[ProfileRecord.ChatsKey]);
    }

    [Fact]
    public void A_purchase_the_backend_refuses_leaves_the_coins_and_the_packs_as_they_were()
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        // A purchase list at the backend's length limit: the next purchase makes it too long to store.
        var full = new string(' ', 10_000 - 2);
        device.App.Run(() => device.Profile.Data.UpdateUserData(
            new Dictionary<string, string> { [ProfileRecord.EmojiKey] = full }));
        var writes = device.Profiles!.PendingWrites;
        device.WaitUntil(() => writes.IsCompleted, "the long list is written");

        device.Tap("ShopButton");
        device.Tap("EMOJITab");
        var counter = CoinsText(device);
        device.WaitUntil(() => counter.Content == "5 000", "the counter shows the coins");
        Buy(device, "EmojiPack0");
        device.WaitUntil(() => device.Shown("PurchaseFailed"), "the refusal is shown");

        Assert.Equal("BUY", Caption(device, "EmojiPack0"));
        Assert.True(BuyButton(device, "EmojiPack0").Interactable);
        device.Idle(TimeSpan.FromMilliseconds(400));
        Assert.Equal("5 000", counter.Content);
        Assert.Equal(BuildSettings.InitCoinsCountGuest, device.Profile.Data.GetCoins());
        Assert.Equal(full, device.Profile.Data.GetEmoji());
        var stored = Stored(device);
        Assert.Equal("5000", stored[ProfileRecord.CoinsKey]);
        Assert.Equal(full, stored[ProfileRecord.EmojiKey]);

        // Once the dialog is put away the shop goes on: a chat pack still sells.
        device.Host.Tap(device.Node("PurchaseFailed").FindDescendant("Ok")!);
        Assert.False(device.Shown("PurchaseFailed"));
        device.Tap("CHATTab");
        Buy(device, "ChatPack0");
        device.WaitUntil(() => Caption(device, "ChatPack0") == "Owned", "the next purchase goes through");
        device.WaitUntil(() => counter.Content == "4 000", "the counter shows the coins left");
    }

    [Fact]
    public void Coins_that_come_in_while_a_purchase_travels_are_not_lost_and_the_pack_is_still_paid_for()
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        device.Tap("ShopButton");
        Buy(device, "ChatPack0");
        // A reward in the same frame is written from the balance before the purchase, after the purchase.
        device.App.Run(() => device.Profiles!.AddCoins(BuildSettings.RewardForVideoAd));
        device.WaitUntil(() => Caption(device, "ChatPack0") == "Owned", "the pack is bought");

        var expected = BuildSettings.InitCoinsCountGuest - BuildSettings.ChatPrices[0] + BuildSettings.RewardForVideoAd;
        Assert.Equal(expected, device.Profile.Data.GetCoins());
        var stored = Stored(device);
        Assert.Equal(ProfileRecord.Number(expected), stored[ProfileRecord.CoinsKey]);
        Assert.Equal(";'0'", stored[ProfileRecord.ChatsKey]);
    }

    private static SessionDevice LoggedIn(SessionDevice device, bool asGuest)
    {
        device.Open();
        if (asGuest)
            device.Tap("GuestButton");
        device.WaitUntil(() => device.App.Screens.CurrentName == "MenuScene" && device.Profiles?.ProfileLoaded == true,
            "the menu is up with the profile");
        device.Host.Step(2);
        return device;
    }

    /// <summary>The profile as the server holds it.</summary>
    private static IReadOnlyDictionary<string, string> Stored(SessionDevice device)
    {
        var writes = device.Profiles!.PendingWrites;
        device.WaitUntil(() => writes.IsCompleted, "the writes are answered");
        var id = device.Accounts!.AccountId;
        var read = device.App.Run(() => device.Accounts!.Backend.GetUserDataAsync(id));
        device.WaitUntil(() => read.IsCompleted, "the profile is read back");
        return read.Result;
    }

    private static Text CoinsText(SessionDevice device) =>
        device.Node("CoinsFrame").FindDescendant("Value")!.RequireComponent<Text>();

    private static Button BuyButton(SessionDevice device, string entry) =>
        device.Node(entry).FindDescendant("Buy")!.RequireComponent<Button>();

    private static string Caption(SessionDevice device, string entry) =>
        device.Node(entry).FindDescendant("Buy")!.FindDescendant("Caption")!.RequireComponent<Text>().Content;

    private static void Buy(SessionDevice device, string entry)
    {
        var button = device.Node(entry).FindDescendant("Buy")!;
        Assert.True(button.ActiveInHierarchy, entry + " is not on the screen");
        device.Host.Tap(button);
    }
}
