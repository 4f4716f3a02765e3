using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Profile;

/// <summary>The profile's writes reaching the backend and coming back with their encodings.</summary>
public sealed class ProfileTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void Coins_and_purchases_written_are_read_back_by_the_next_login()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-profile-").FullName;
        using (var device = new SessionDevice(server, folder))
        {
            device.Open();
            device.Tap("GuestButton");
            device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest profile is loaded");
            device.App.Run(() =>
            {
                var profiles = IProfileStore.Of(device.App)!;
                profiles.AddCoins(-300);
                profiles.UpdateBoughtChats(1);
                profiles.UpdateBoughtChats(5);
                profiles.UpdateBoughtEmojis(2);
                // A key the local table does not hold reaches the backend only.
                PlayerProfile.Current.Data.UpdateUserData(new Dictionary<string, string> { ["Extra"] = "x" });
            });
            var local = device.Profile.Data;
            Assert.Equal(BuildSettings.InitCoinsCountGuest - 300, local.GetCoins());
            Assert.Equal(";'1';'5'", local.GetChats());
            Assert.False(local.Table!.ContainsKey("Extra"));
            var writes = device.Profiles!.PendingWrites;
            device.WaitUntil(() => writes.IsCompleted, "the writes are answered");
        }

        using (var again = new SessionDevice(server, folder))
        {
            again.Open();
            again.WaitUntil(() => again.Profiles?.ProfileLoaded == true, "the stored login is done");
            var profile = again.Profile.Data;
            Assert.Equal(BuildSettings.InitCoinsCountGuest - 300, profile.GetCoins());
            Assert.Equal(";'1';'5'", profile.GetChats());
            Assert.Equal(";'2'", profile.GetEmoji());
            Assert.Equal("x", profile.Table!["Extra"]);
            Assert.True(ProfileRecord.Owns(profile.GetChats(), 5));
            Assert.False(ProfileRecord.Owns(profile.GetEmoji(), 1));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Fallbacks_of_a_profile_without_a_table_and_of_missing_keys()
    {
        var none = new ProfileRecord();
        Assert.Equal((0L, -1, "error", "Error"), (none.GetCoins(), none.GetPlayedGamesCount(), none.GetEmoji(),
            none.GetPlayerName()));
        var bare = new ProfileRecord(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = " -12 " }, false);
        Assert.Equal((-12L, 0, "error", "Error"), (bare.GetCoins(), bare.GetPlayedGamesCount(), bare.GetEmoji(),
            bare.GetPlayerName()));
    }

    [Theory]
    [InlineData(false, "5000", "0")]
    [InlineData(true, "20000", "fb")]
    public void A_new_account_starts_with_ten_keys_in_order(bool fb, string coins, string avatar)
    {
        var table = ProfileRecord.InitialUserData(fb, 638_000_000_000_000_000);
        Assert.Equal(["TotalEarnings", "Chats", "Emoji", "Coins", "AvatarIndex", "GamesPlayed", "TwoPlayerWins",
            "FourPlayerWins", "TitleFirstLogin", "FortuneWheelLastFreeTime"], table.Select(kv => kv.Key));
        Assert.Equal(["0", "", "", coins, avatar, "0", "0", "0", "1", "638000000000000000"],
            table.Select(kv => kv.Value));
    }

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
        old.SetLocal(ProfileRecord.CoinsKey, "1");
        Assert.Equal((0, 700L), (changes, profile.Coins));
    }

    [Fact]
    public void A_profile_without_a_table_takes_no_local_write()
    {
        var none = new ProfileRecord();
        var changes = 0;
        none.Changed += () => changes++;
        none.SetLocal(ProfileRecord.CoinsKey, "900");
        none.UpdateLocal(new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "900" });
        Assert.Null(none.Table);
        Assert.Equal((0L, 0), (none.GetCoins(), changes));
    }

    [Fact]
    public void Buying_pack_1_does_not_own_pack_11()
    {
        var list = ProfileRecord.WithPurchase("", 1);
        Assert.Equal(";'1'", list);
        Assert.True(ProfileRecord.Owns(list, 1));
        Assert.False(ProfileRecord.Owns(list, 11));
        Assert.False(ProfileRecord.Owns(ProfileRecord.WithPurchase("", 11), 1));
    }
}
