/*
 * Buys packs through the menu against a session server shared by the class, and checks the button
 * captions, the coin counter, the device's profile and the server's copy. LoggedIn brings a device
 * to the menu with its profile loaded; Buy taps an entry's button and confirms, while TapBuy stops
 * at the question. Answers arrive while the device runs, so tests wait with WaitUntil before
 * asserting. Stored reads the profile back from the server, which shows whether a change was
 * really recorded or only displayed.
 */
using Korvella.Engine.Components;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Shop;
using Korvella.Game.Tests.Online;
using Korvella.Platform.Backend;
using Korvella.Rules;

namespace Korvella.Game.Tests.Shop;

/// <summary>The item shop on the menu, buying through the real server; a new guest starts with 5 000 coins.</summary>
public sealed class ShopTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void A_bought_chat_pack_and_emoji_pack_lower_the_coins_and_stay_owned_after_a_restart()
    {
        // Both devices use this folder, so the second one starts with what the first one left
        // there, as after a restart.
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
            // The server charged each pack's catalogue price once and recorded it.
            var stored = Stored(device);
            // Two packs at 1 000 each leave 3 000 of 5 000; a pack charged twice would give less.
            Assert.Equal(ProfileRecord.Number(5000 - ShopCatalogue.ChatPrices[0] - ShopCatalogue.EmojiPrices[0]),
                stored[ProfileRecord.CoinsKey]);
            Assert.Equal((";'0'", ";'0'"), (stored[ProfileRecord.ChatsKey], stored[ProfileRecord.EmojiKey]));
        }

        // No guest button is tapped this time. The menu has to come up from the saved session, or
        // LoggedIn runs into its time limit.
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

    /// <summary>
    /// The starting 5 000 coins are exactly the price of ChatPack1, so 0 tests the equal case and 1
    /// leaves 4 999, one coin too few.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_pack_costing_all_the_coins_is_bought_and_one_coin_short_shows_the_dialog(int short_, bool bought)
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        // A negative grant takes coins away.
        if (short_ > 0)
            device.GrantCoins(server, -short_);

        var coins = device.Profile.Data.GetCoins();
        // Guards the test's own premise: if the starting coins or the price changed, the two rows
        // would no longer sit on either side of the limit.
        Assert.Equal(BuildSettings.ChatPrices[1] - short_, coins);
        device.Tap("ShopButton");
        // Buy insists on the confirmation, which does not appear when coins are short, so that row
        // uses TapBuy.
        if (bought)
            Buy(device, "ChatPack1");
        else
            TapBuy(device, "ChatPack1");
        if (bought)
        {
            device.WaitUntil(() => Caption(device, "ChatPack1") == "Owned", "the pack is bought");
            Assert.Equal(0, device.Profile.Data.GetCoins());
            device.WaitUntil(() => CoinsText(device).Content == "0", "the counter shows no coins");
        }
        else
        {
            // Nothing to confirm: the shop says the pack costs more than the coins, and asks nothing.
            Assert.True(device.Shown("NotEnoughCoins"));
            Assert.False(device.Shown("Confirmation"));
            Assert.Equal(ShopPackEntry.PackNeedsMoreCoins, device.TextOf("NotEnoughCoins", "Message"));
            Assert.Equal("BUY", Caption(device, "ChatPack1"));
            Assert.True(BuyButton(device, "ChatPack1").Interactable);
            // Leaves time for a purchase sent by mistake to be answered, so the unchanged coins
            // below mean something.
            device.Idle(TimeSpan.FromMilliseconds(300));
            Assert.Equal(coins, device.Profile.Data.GetCoins());
            Assert.Equal("", device.Profile.Data.GetChats());
        }

        var stored = Stored(device);
        Assert.Equal((bought ? 0 : coins).ToString(System.Globalization.CultureInfo.InvariantCulture),
            stored[ProfileRecord.CoinsKey]);
        Assert.Equal(bought ? ";'1'" : "", stored[ProfileRecord.ChatsKey]);
    }

    /// <summary>
    /// In the first row the other purchase leaves 4 000 on the server, and the chat pack afterwards
    /// brings it to 3 000. In the second, taking 3 500 leaves 1 500, too little for emoji pack 1 at
    /// 5 000 but enough for the chat pack at 1 000, hence 500.
    /// </summary>
    [Theory]
    [InlineData("bought on another device", 0, "PurchaseFailed", "Ok", "3 000")]
    [InlineData("spent on another device", 1, "NotEnoughCoins", "NotEnoughCoinsOk", "500")]
    public void A_purchase_the_server_refuses_leaves_the_profile_as_it_was_and_shows_the_refusal(string meanwhile,
        int pack, string refusal, string ok, string coinsAfterNextPurchase)
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        device.Tap("ShopButton");
        device.Tap("EMOJITab");
        var counter = CoinsText(device);
        device.WaitUntil(() => counter.Content == "5 000", "the counter shows the coins");
        // The account changed on the server where this device does not see it: its copy is out of date.
        var id = device.Accounts!.AccountId;
        // Both branches change the account without going through the device's profile, so the
        // device still believes in 5 000 coins and no emoji packs and lets the purchase through to
        // the server.
        if (pack == 0)
            Complete(device.Accounts!.Backend.BuyPackAsync(ShopCatalogue.EmojiList, pack));
        else
            Complete(server.GrantCoinsAsync(id, -3500));
        // Read after the outside change, so comparing it with the later reading isolates what the
        // refused purchase did.
        var before = Stored(device);

        Buy(device, "EmojiPack" + pack);
        device.WaitUntil(() => device.Shown(refusal), "the refusal of a purchase " + meanwhile + " shows");
        if (refusal == "NotEnoughCoins")
            Assert.Equal(ShopPackEntry.PackNeedsMoreCoins, device.TextOf("NotEnoughCoins", "Message"));
        Assert.Equal("BUY", Caption(device, "EmojiPack" + pack));
        Assert.True(BuyButton(device, "EmojiPack" + pack).Interactable);
        Assert.False(device.Profiles!.PurchaseInFlight);
        device.Idle(TimeSpan.FromMilliseconds(300));
        // The refusal does not bring the device up to date: the counter still shows the old 5 000
        // until the next purchase succeeds.
        Assert.Equal("5 000", counter.Content);
        Assert.Equal(BuildSettings.InitCoinsCountGuest, device.Profile.Data.GetCoins());
        Assert.Equal("", device.Profile.Data.GetEmoji());
        var after = Stored(device);
        Assert.Equal((before[ProfileRecord.CoinsKey], before[ProfileRecord.EmojiKey]),
            (after[ProfileRecord.CoinsKey], after[ProfileRecord.EmojiKey]));

        // Once the dialog is put away the shop goes on: a chat pack still sells, at the server's balance.
        device.Host.Tap(device.Node(refusal).FindDescendant(ok)!);
        Assert.False(device.Shown(refusal));
        device.Tap("CHATTab");
        Buy(device, "ChatPack0");
        device.WaitUntil(() => Caption(device, "ChatPack0") == "Owned", "the next purchase goes through");
        // The counter jumps from 5 000 to the server's figure, not to 4 000, so the device takes
        // over the balance instead of subtracting the price itself.
        device.WaitUntil(() => counter.Content == coinsAfterNextPurchase, "the counter shows the server's balance");
    }

    [Fact]
    public void A_reward_claimed_while_a_purchase_travels_is_not_lost_and_the_pack_is_still_paid_for()
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        device.Tap("ShopButton");
        Buy(device, "ChatPack0");
        // 0 means not answered yet and -1 means refused, so the wait below ends either way and the
        // assertion after it tells success from refusal.
        var paid = 0L;
        // Claimed straight after the confirmation with no wait between, so the purchase has not
        // yet been seen to finish when the reward is asked for.
        device.App.Run(() => device.Profiles!.ClaimReward(CoinReward.Video, null, coins => paid = coins, _ => paid = -1));
        device.WaitUntil(() => Caption(device, "ChatPack0") == "Owned" && paid != 0, "the pack and the reward are answered");

        Assert.Equal(BuildSettings.RewardForVideoAd, paid);
        // Both changes must count: if either answer overwrote the other's balance, the price or
        // the reward would be missing from this sum.
        var expected = BuildSettings.InitCoinsCountGuest - ShopCatalogue.ChatPrices[0] + BuildSettings.RewardForVideoAd;
        Assert.Equal(expected, device.Profile.Data.GetCoins());
        var stored = Stored(device);
        Assert.Equal(ProfileRecord.Number(expected), stored[ProfileRecord.CoinsKey]);
        Assert.Equal(";'0'", stored[ProfileRecord.ChatsKey]);
    }

    /// <summary>
    /// The second value only words the failure message; the third decides how the question is
    /// cancelled.
    /// </summary>
    public static TheoryData<string, string, string> Cancels => new()
    {
        { "ChatPack0", "a tap on CANCEL", "tap" },
        { "ChatPack1", "Escape", "escape" },
        { "EmojiPack0", "a tap on CANCEL", "tap" },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void The_buy_button_asks_with_the_pack_and_price_and_only_a_yes_buys(string entry, string cancel,
        string how)
    {
        using var device = LoggedIn(new SessionDevice(server), asGuest: true);
        device.Tap("ShopButton");
        if (entry.StartsWith("Emoji", StringComparison.Ordinal))
            device.Tap("EMOJITab");
        var counter = CoinsText(device);
        device.WaitUntil(() => counter.Content == "5 000", "the counter shows the coins");
        // The entry supplies its own price and list key, so the same assertions serve chat and
        // emoji packs.
        var pack = device.Node(entry).RequireComponent<ShopPackEntry>();
        var name = device.Node(entry).FindDescendant("Name")!.RequireComponent<Text>().Content;
        var before = Stored(device);

        TapBuy(device, entry);
        Assert.True(device.Shown("Confirmation"));
        Assert.Equal(ShopPackEntry.ConfirmTitle, device.TextOf("Confirmation", "Title"));
        // For ChatPack0 the sentence ends in "for 1 000 coins?", with the price grouped as on the
        // counter.
        Assert.Equal($"Buy {name} for {CoinAmount.Format(pack.Price)} coins?",
            device.TextOf("Confirmation", "Message"));
        if (how == "escape")
            device.Host.PressKey(Korvella.Engine.Input.Key.Escape);
        else
            device.Tap("ConfirmationCancel");
        device.Host.Step();
        Assert.False(device.Shown("Confirmation"), cancel + " closes the question");
        // Nothing was asked of the server: no purchase travels, and the coins and packs are as they were.
        Assert.False(device.Profiles!.PurchaseInFlight);
        // A purchase sent in spite of the cancel would have time to change the caption and the
        // counter before they are compared.
        device.Idle(TimeSpan.FromMilliseconds(300));
        Assert.Equal(("BUY", "5 000"), (Caption(device, entry), counter.Content));
        var after = Stored(device);
        Assert.Equal((before[ProfileRecord.CoinsKey], before[pack.Kind.ListKey]),
            (after[ProfileRecord.CoinsKey], after[pack.Kind.ListKey]));

        // Buying the same entry now shows that cancelling left it usable, and that the unchanged
        // coins above were due to the cancel and not to a shop that sells nothing.
        Buy(device, entry);
        device.WaitUntil(() => Caption(device, entry) == "Owned", "the confirmed pack is bought");
        device.WaitUntil(() => counter.Content == CoinAmount.Format(5000 - pack.Price), "the counter shows the price paid");
    }

    /// <summary>
    /// Blocks the test without stepping the host, so it suits only tasks that finish without the
    /// device's frames. It throws when DefaultWait runs out and rethrows a failed task's own
    /// exception.
    /// </summary>
    private static void Complete(Task task) => task.WaitAsync(SessionDevice.DefaultWait).GetAwaiter().GetResult();

    /// <summary>
    /// Hands back the device it was given, so a caller can put the whole call in a using. The
    /// profile has to be loaded as well as the menu shown, because tests read coins and captions at
    /// once.
    /// </summary>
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
        // Pending writes are waited for first, or the read could overtake them and return the
        // profile from before.
        var writes = device.Profiles!.PendingWrites;
        device.WaitUntil(() => writes.IsCompleted, "the writes are answered");
        var id = device.Accounts!.AccountId;
        // The read is started inside the app and the device is kept running until it completes, so
        // Result below does not block.
        var read = device.App.Run(() => device.Accounts!.Backend.GetUserDataAsync(id));
        device.WaitUntil(() => read.IsCompleted, "the profile is read back");
        return read.Result;
    }

    /// <summary>
    /// Returns the live component, not its text, so a test can fetch it once and watch Content
    /// change.
    /// </summary>
    private static Text CoinsText(SessionDevice device) =>
        device.Node("CoinsFrame").FindDescendant("Value")!.RequireComponent<Text>();

    private static Button BuyButton(SessionDevice device, string entry) =>
        device.Node(entry).FindDescendant("Buy")!.RequireComponent<Button>();

    /// <summary>
    /// Goes through the Buy node so that the caption read is the button's: "BUY" while the pack is
    /// for sale, "Owned" afterwards.
    /// </summary>
    private static string Caption(SessionDevice device, string entry) =>
        device.Node(entry).FindDescendant("Buy")!.FindDescendant("Caption")!.RequireComponent<Text>().Content;

    /// <summary>Taps the entry's buy button and says yes to the question it asks.</summary>
    private static void Buy(SessionDevice device, string entry)
    {
        TapBuy(device, entry);
        // Names the entry in the failure, since a missing question usually means that the coins
        // did not cover the price.
        Assert.True(device.Shown("Confirmation"), "the purchase of " + entry + " is not asked about");
        device.Tap("ConfirmationOk");
    }

    private static void TapBuy(SessionDevice device, string entry)
    {
        var button = device.Node(entry).FindDescendant("Buy")!;
        // An entry on a closed tab exists but is inactive, so EMOJITab must be tapped before an
        // emoji pack is bought.
        Assert.True(button.ActiveInHierarchy, entry + " is not on the screen");
        device.Host.Tap(button);
    }
}
