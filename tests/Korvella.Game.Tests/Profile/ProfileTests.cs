/*
 * Checks the profile record and the shop's pack lists, from plain objects up to a full round trip
 * through the server. The first test buys packs and writes a key on one device, waits for the
 * writes, and reads them back on a second device that shares the folder. The others need no
 * server: they cover fallback values, the first data of a new account, and how local writes travel
 * from ProfileRecord to PlayerProfile.Changed.
 */
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Profile;

/// <summary>The profile's writes reaching the backend and coming back with their encodings.</summary>
public sealed class ProfileTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void The_balance_and_packs_the_server_holds_and_the_keys_written_are_read_back_by_the_next_login()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-profile-").FullName;
        // Packs 1 and 5 of the phrases and 2 of the emoji, with 300 coins left over.
        var packs = new[] { (ProfileRecord.ChatsKey, 1), (ProfileRecord.ChatsKey, 5), (ProfileRecord.EmojiKey, 2) };
        // The cost comes from the catalogue's own prices, so the 300 coins left over hold whatever
        // the packs cost.
        var cost = ShopCatalogue.ChatPrices[1] + ShopCatalogue.ChatPrices[5] + ShopCatalogue.EmojiPrices[2];
        using (var device = new SessionDevice(server, folder))
        {
            device.Open();
            device.Tap("GuestButton");
            device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest profile is loaded");
            // A guest starts with InitCoinsCountGuest coins, so that sum is taken off the grant.
            // Start plus grant is then cost + 300, and the three purchases leave 300.
            device.GrantCoins(server, cost + 300 - BuildSettings.InitCoinsCountGuest);
            var bought = 0;
            foreach (var (list, pack) in packs)
            {
                // The count before the purchase lets the wait below tell this answer from earlier
                // ones. Each pack is answered before the next is asked for, and a refusal ends the
                // wait too, so that its code is reported instead of a timeout.
                var before = bought;
                var refused = "";
                device.App.Run(() => IProfileStore.Of(device.App)!.BuyPack(list, pack, () => bought++,
                    error => refused = error.Code));
                device.WaitUntil(() => bought > before || refused != "", "pack " + pack + " of " + list + " is answered");
                Assert.Equal("", refused);
            }

            // A key the local table does not hold reaches the backend only.
            device.App.Run(() =>
                PlayerProfile.Current.Data.UpdateUserData(new Dictionary<string, string> { ["Extra"] = "x" }));
            var local = device.Profile.Data;
            Assert.Equal(300, local.GetCoins());
            // An owned pack is stored as its number in single quotes after a semicolon, in the
            // order of purchase.
            Assert.Equal(";'1';'5'", local.GetChats());
            Assert.False(local.Table!.ContainsKey("Extra"));
            // The second device reads from the server, so the writes must be answered before this
            // one is disposed.
            var writes = device.Profiles!.PendingWrites;
            device.WaitUntil(() => writes.IsCompleted, "the writes are answered");
        }

        using (var again = new SessionDevice(server, folder))
        {
            again.Open();
            again.WaitUntil(() => again.Profiles?.ProfileLoaded == true, "the stored login is done");
            var profile = again.Profile.Data;
            Assert.Equal(300, profile.GetCoins());
            Assert.Equal(";'1';'5'", profile.GetChats());
            Assert.Equal(";'2'", profile.GetEmoji());
            // Extra was absent from the first device's table, so finding it here shows that it
            // went through the backend.
            Assert.Equal("x", profile.Table!["Extra"]);
            Assert.True(ShopCatalogue.Owns(profile.GetChats(), 5));
            Assert.False(ShopCatalogue.Owns(profile.GetEmoji(), 1));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Fallbacks_of_a_profile_without_a_table_and_of_missing_keys()
    {
        var none = new ProfileRecord();
        // Without a table the count of played games is -1; with a table that lacks the key, as
        // below, it is 0. Coins fall back to 0, and the blanks around -12 do not hinder the
        // parsing.
        Assert.Equal((0L, -1, "error", "Error"), (none.GetCoins(), none.GetPlayedGamesCount(), none.GetEmoji(),
            none.GetPlayerName()));
        var bare = new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = " -12 " }, false);
        Assert.Equal((-12L, 0, "error", "Error"), (bare.GetCoins(), bare.GetPlayedGamesCount(), bare.GetEmoji(),
            bare.GetPlayerName()));
    }

    [Theory]
    [InlineData(false, "0")]
    [InlineData(true, "fb")]
    public void The_game_writes_a_new_account_seven_keys_in_order_and_leaves_coins_and_packs_to_the_server(bool fb,
        string avatar)
    {
        // The second argument, a tick count, comes back unchanged as the text of
        // FortuneWheelLastFreeTime. Comparing keys and values as sequences checks their order as
        // well.
        var table = ProfileRecord.InitialUserData(fb, 638_000_000_000_000_000);
        Assert.Equal(["TotalEarnings", "AvatarIndex", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins",
            "TitleFirstLogin", "FortuneWheelLastFreeTime"], table.Select(kv => kv.Key));
        Assert.Equal(["0", avatar, "0", "0", "0", "1", "638000000000000000"], table.Select(kv => kv.Value));
    }

    /// <summary>
    /// Both ways of writing stay silent when the value is already there. They differ on an unknown
    /// key: update leaves it out and tells nobody, while set adds it and raises one change.
    /// </summary>
    [Theory]
    [InlineData("update", ProfileRecord.CoinsKey, "900", "900", 1)]
    [InlineData("update", ProfileRecord.CoinsKey, "500", "500", 0)]
    [InlineData("update", "Extra", "x", null, 0)]
    [InlineData("set", ProfileRecord.CoinsKey, "900", "900", 1)]
    [InlineData("set", ProfileRecord.CoinsKey, "500", "500", 0)]
    [InlineData("set", "Extra", "x", "x", 1)]
    public void A_local_write_changes_the_table_as_asked_and_tells_the_profile_once_per_real_change(string write,
        string key, string value, string? stored, int told)
    {
        var profile = new PlayerProfile();
        var record = new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "500" }, false);
        // The record is assigned before the handler is attached, so the count holds the write
        // alone and not the assignment.
        profile.Data = record;
        var changes = 0;
        profile.Changed += () => changes++;

        if (write == "set")
            record.SetLocal(key, value);
        else
            record.UpdateLocal(new Dictionary<string, string> { [key] = value });

        Assert.Equal(stored, record.Table!.GetValueOrDefault(key));
        Assert.Equal(told, changes);
    }

    [Fact]
    public void A_record_the_profile_no_longer_holds_changes_nothing_it_shows()
    {
        var profile = new PlayerProfile();
        var old = new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "500" }, false);
        profile.Data = old;
        profile.Data = new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "700" }, false);
        var changes = 0;
        profile.Changed += () => changes++;
        // The old record was replaced by the one with 700 coins. Writing to it must neither raise
        // the profile's event nor alter its coins, which fails if the profile stays subscribed to
        // a record it let go.
        old.SetLocal(ProfileRecord.CoinsKey, "1");
        Assert.Equal((0, 700L), (changes, profile.Coins));
    }

    [Fact]
    public void A_profile_without_a_table_takes_no_local_write()
    {
        var none = new ProfileRecord();
        var changes = 0;
        none.Changed += () => changes++;
        // Neither way of writing creates a table, so the coins keep their fallback of 0 and no
        // change is raised.
        none.SetLocal(ProfileRecord.CoinsKey, "900");
        none.UpdateLocal(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "900" });
        Assert.Null(none.Table);
        Assert.Equal((0L, 0), (none.GetCoins(), changes));
    }

    [Fact]
    public void Buying_pack_1_does_not_own_pack_11()
    {
        // The quotes around the number keep the packs apart: '1' does not occur in '11', whereas a
        // search for the bare digit would find it. Both directions are checked.
        var list = ShopCatalogue.WithPurchase("", 1);
        Assert.Equal(";'1'", list);
        Assert.True(ShopCatalogue.Owns(list, 1));
        Assert.False(ShopCatalogue.Owns(list, 11));
        Assert.False(ShopCatalogue.Owns(ShopCatalogue.WithPurchase("", 11), 1));
    }
}
