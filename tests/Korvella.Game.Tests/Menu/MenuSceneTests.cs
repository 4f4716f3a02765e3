/*
 * Walks the online main menu as a player would and checks each outcome on the screen, in the
 * game's profile and, where coins or names are concerned, in the server's stored profile. The
 * tests share one SessionServer through the class fixture, while each opens its own SessionTable
 * or SessionDevice with new guests, so balances start from the guest amount. Work that the server
 * answers is awaited with WaitUntil; Settle, Step and Advance move the device on for window
 * transitions and for checks that nothing further happens.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Input;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Menu;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Settings;
using Korvella.Game.Tests.Ads;
using Korvella.Game.Tests.Online;
using Korvella.Platform.Ads;
using Korvella.Platform.Backend;
using Korvella.Rules;

namespace Korvella.Game.Tests.Menu;

/// <summary>
/// The main menu's fee stepper, coin checks, join by code, name dialog, rewarded video and log-out, tapped
/// through against the real server.
/// </summary>
public sealed class MenuSceneTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Presses past either end are ignored: 7 and 10 plus taps both end at 5M with the plus button
    /// off, and 3 minus taps at the first fee stay at 500. Seven up and four down end at 50k, with
    /// both buttons on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "500", 500, false, true)]
    [InlineData(1, 0, "2000", 2000, true, true)]
    [InlineData(7, 0, "5M", 5000000, true, false)]
    [InlineData(10, 0, "5M", 5000000, true, false)]
    [InlineData(0, 3, "500", 500, false, true)]
    [InlineData(7, 4, "50k", 50000, true, true)]
    public void The_fee_stepper_stays_within_the_fee_table(int plus, int minus, string shown, int fee,
        bool minusOn, bool plusOn)
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        MenuDriver.OpenConfiguration(device, "ChooseTwo");
        Assert.Equal("Two Players", device.TextOf("GameConfiguration", "ConfigTitle"));
        Assert.Equal("PLAY", device.Node("StartGame").FindDescendant("Caption")!.RequireComponent<Text>().Content);
        for (var i = 0; i < plus; i++)
            device.Host.Tap("PlusButton");
        for (var i = 0; i < minus; i++)
            device.Host.Tap("MinusButton");

        Assert.Equal(shown, device.TextOf("GameConfiguration", "BidText"));
        Assert.Equal(fee, device.Choice.Fee);
        Assert.Equal(minusOn, device.Node("MinusButton").RequireComponent<Button>().Interactable);
        Assert.Equal(plusOn, device.Node("PlusButton").RequireComponent<Button>().Interactable);
        // No mode button was tapped, so this is the mode the screen starts with.
        Assert.Equal(MyGameMode.Classic, device.Choice.Mode);

        // Back and in again: the screen starts over at the first fee.
        device.Tap("ConfigBack");
        MenuDriver.Settle(device);
        Assert.False(device.Shown("GameConfiguration"));
        MenuDriver.OpenConfiguration(device, "ChooseFour");
        Assert.Equal("500", device.TextOf("GameConfiguration", "BidText"));
        Assert.Equal(500, device.Choice.Fee);
        Assert.Equal("Four Players", device.TextOf("GameConfiguration", "ConfigTitle"));
    }

    [Fact]
    public void A_code_no_room_has_shows_room_not_found_and_joins_nothing()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var owner = table[0];
        var joiner = table[1];
        // Some other private room is open: only the exact code finds a room, not any that is there.
        MenuDriver.CreatePrivateRoom(owner);
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the other room's code shows");
        var other = owner.TextOf("RoomID", "Code");
        // The code looked up must differ from the one the open room really has, so the second
        // constant steps in if the first happens to be taken.
        var missing = other == "12345678" ? "87654321" : "12345678";

        MenuDriver.OpenConfiguration(joiner, "ChoosePrivate");
        joiner.Tap("JoinByCode");
        MenuDriver.Settle(joiner);
        var field = joiner.Node("EnterRoom").FindDescendant("RoomCode")!.RequireComponent<InputField>();
        var join = joiner.Node("JoinRoom").RequireComponent<Button>();
        joiner.Host.Tap(field.Node);
        joiner.Host.Type(missing[..7]);
        // Seven digits: the hint shows and the join button waits.
        Assert.True(joiner.Shown("CodeTooShort"));
        Assert.False(join.Interactable);
        // The last digit comes with one too many: after 1234567 the test types 89, and the field
        // must keep 12345678 and drop the 9.
        joiner.Host.Type(missing[7..] + "9");
        Assert.Equal(missing, field.Value);
        Assert.False(joiner.Shown("CodeTooShort"));
        Assert.True(join.Interactable);

        joiner.Tap("JoinRoom");
        joiner.WaitUntil(() => joiner.Shown("RoomNotFound"), "the lookup of the code finds nothing");
        Assert.Equal("No open room has this code. Check it with the friend who sent it.",
            joiner.TextOf("RoomNotFound", "Message"));
        // The button is off while a lookup runs, so it must come back after a failed one for the
        // player to try another code.
        Assert.True(join.Interactable);
        Assert.True(joiner.Choice.JoinedByCode);
        // The extra second gives a wrongly started join time to show before the checks that none
        // happened.
        table.Advance(1);
        Assert.False(joiner.Rooms!.RoomClient!.InRoom);
        Assert.False(joiner.Shown("MatchPlayers"));
        joiner.Tap("RoomNotFoundOk");
        Assert.False(joiner.Shown("RoomNotFound"));
    }

    [Fact]
    public void Not_enough_coins_shows_the_dialog_and_starts_nothing_on_every_path()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var rich = table[0];
        var poor = table[1];

        // The configuration screen at a fee above the 5000 a guest starts with.
        MenuDriver.OpenConfiguration(poor, "ChooseTwo");
        // Two steps up from 500 pass 2000 and reach 10000, twice what the guest owns.
        poor.Host.Tap("PlusButton");
        poor.Host.Tap("PlusButton");
        poor.Tap("StartGame");
        Assert.True(poor.Shown("NotEnoughCoins"));
        Assert.False(poor.Shown("MatchPlayers"));
        poor.Tap("NotEnoughCoinsOk");
        // Each route ends by closing the dialog and going back, since the next one starts from the
        // home page.
        poor.Tap("ConfigBack");
        MenuDriver.Settle(poor);

        // A table of the table page.
        poor.Tap("Tables");
        poor.Tap("Table4x10000");
        Assert.True(poor.Shown("NotEnoughCoins"));
        poor.Tap("NotEnoughCoinsOk");
        poor.Tap("TablesBack");

        // A private room whose fee is above the coins: found by its code, never joined.
        // The coin phrase as a new name: the server pays a million coins, once, and the name stays.
        var phrase = rich.App.Run(() => BuildSettings.AddCoinsHackString);
        Assert.Equal("korvella-coins", phrase);
        for (var time = 0; time < 2; time++)
        {
            rich.Tap("ChangeName");
            rich.Type("ChangeNameDialog", "NewName", phrase);
            rich.Tap("SaveName");
            Assert.False(rich.Shown("ChangeNameDialog"));
            // The log line is what tells that the server has answered. The second round leaves the
            // balance as it was, so waiting for coins would pass at once and prove nothing; the
            // count must reach 1 in the first round and 2 in the second.
            table.WaitUntil(() => rich.App.Log.Recent.Count(l => l.Contains("Reward Phrase")) == time + 1,
                "the phrase is answered");
            // The same total is expected in both rounds, which is how a second payment would be
            // caught.
            Assert.Equal(BuildSettings.InitCoinsCountGuest + MainMenuController.CoinsForPhrase,
                rich.Profile.Data.GetCoins());
        }

        Assert.NotEqual(phrase, rich.Profile.Name);
        MenuDriver.OpenConfiguration(rich, "ChoosePrivate");
        // The same two steps give this room a fee of 10000, which the owner can now pay and the
        // other guest cannot.
        rich.Host.Tap("PlusButton");
        rich.Host.Tap("PlusButton");
        rich.Tap("StartGame");
        table.WaitUntil(() => rich.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        var code = rich.TextOf("RoomID", "Code");
        // JoinByCode returns only when the lookup has been answered, so the dialog can be checked
        // straight away.
        MenuDriver.JoinByCode(poor, code);
        Assert.True(poor.Shown("NotEnoughCoins"));
        poor.Tap("NotEnoughCoinsOk");
        // The code dialog went with the lookup: the private room page takes taps again.
        MenuDriver.Settle(poor);
        Assert.False(poor.Shown("EnterRoom"));
        Assert.True(poor.Shown("JoinByCode"));
        // The fee on the joiner's side now comes from the room found, not from the joiner's own
        // stepper, which was not touched on this visit.
        Assert.Equal(10000, poor.Choice.Fee);
        table.Advance(1);
        Assert.False(poor.Rooms!.RoomClient!.InRoom);
        Assert.Equal(BuildSettings.InitCoinsCountGuest, poor.Profile.Data.GetCoins());
    }

    /// <summary>
    /// The second row reports the same finished view twice and still expects a single reward.
    /// Skipped and failed views expect no coins.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, 1, BuildSettings.RewardForVideoAd)]
    [InlineData(ShowResult.Finished, 2, BuildSettings.RewardForVideoAd)]
    [InlineData(ShowResult.Skipped, 1, 0)]
    [InlineData(ShowResult.Failed, 1, 0)]
    public void The_rewarded_video_pays_once_per_finished_view(ShowResult result, int reports, int paid)
    {
        using var table = new SessionTable(server, 1);
        var device = table[0];
        var ads = new TestVideoAds(device.App) { Result = result, Reports = reports };
        // The ads are put in place before the login, so the menu already has them when it opens.
        device.App.Run(() => GameServices.Of(device.App).VideoAds = ads);
        table.LogInAsGuests();
        device.Host.Step(2);
        Assert.Equal("+" + BuildSettings.RewardForVideoAd, device.TextOf("FreeCoins", "Amount"));

        device.Tap("FreeCoins");
        var expected = BuildSettings.InitCoinsCountGuest + paid;
        // A payment has a notice to wait for. Without one there is no event to wait on, so the
        // test idles for a while to let a wrong payment arrive.
        if (paid > 0)
            table.WaitUntil(() => device.Shown("Notice"), "the server's payment is noticed");
        else
            device.Idle(TimeSpan.FromMilliseconds(300));
        // A second payment for the same view would have this time to reach the balance before it
        // is checked.
        table.Advance(0.5);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(expected, device.Profile.Data.GetCoins());
        Assert.Equal(CoinAmount.Format(expected), MenuDriver.CoinsShown(device));
        Assert.Equal(paid > 0, device.Shown("Notice"));
        if (paid > 0)
            Assert.Equal("+" + paid + " coins for watching the video.", device.TextOf("Notice", "Message"));
        // The game's own writes must be answered before the stored profile is read, or the read
        // could return an older state.
        var writes = device.Profiles!.PendingWrites;
        table.WaitUntil(() => writes.IsCompleted, "the profile writes are answered");
        var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
        table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
        Assert.Equal(ProfileRecord.Number(expected), stored.Result[ProfileRecord.CoinsKey]);
    }

    [Fact]
    public void A_video_past_the_days_rewards_pays_nothing_and_says_to_come_back_tomorrow()
    {
        using var table = new SessionTable(server, 1);
        var device = table[0];
        var ads = new TestVideoAds(device.App);
        device.App.Run(() => GameServices.Of(device.App).VideoAds = ads);
        table.LogInAsGuests();
        device.Host.Step(2);
        // The day's rewards are had, on this device or another, before this view.
        var backend = device.Accounts!.Backend;
        var claims = 0;
        // Claims go straight to the backend until one is refused. The refused call ends the loop
        // before the counter moves, so claims holds the granted ones only: after 3 grants the
        // balance is the guest amount plus 3 rewards. The bound of 1000 turns a server without a
        // cap into a failure instead of an endless loop.
        while (!Refused(backend.ClaimRewardAsync(CoinReward.Video)))
            Assert.True(++claims < 1000, "the server caps the day's video rewards");
        var coins = BuildSettings.InitCoinsCountGuest + claims * BuildSettings.RewardForVideoAd;
        // The claims above bypassed the menu, so the profile has to fetch the balance before the
        // header can show it.
        device.App.Run(() => device.Profiles!.RefreshBalance());
        table.WaitUntil(() => device.Profile.Data.GetCoins() == coins, "the header has the server's balance");

        device.Tap("FreeCoins");
        table.WaitUntil(() => device.Shown("Notice"), "the refusal is noticed");
        Assert.Equal(MainMenuController.NoCoinsTitle, device.TextOf("Notice", "Title"));
        Assert.Equal(MainMenuController.VideoLimitText, device.TextOf("Notice", "Message"));
        Assert.Equal(coins, device.Profile.Data.GetCoins());
        Assert.Equal(CoinAmount.Format(coins), MenuDriver.CoinsShown(device));
    }

    /// <summary>
    /// Blocks until the claim is answered and tells a refusal from a grant. Only the reward limit
    /// error counts as a refusal; another backend error or a timeout passes through and fails the
    /// test. GetAwaiter().GetResult() matters here: it throws the BackendException itself, where
    /// Wait or Result would wrap it in an AggregateException that the catch would miss.
    /// </summary>
    private static bool Refused(Task<CoinGrant> claim)
    {
        try
        {
            claim.WaitAsync(SessionDevice.DefaultWait).GetAwaiter().GetResult();
            return false;
        }
        catch (BackendException e) when (e.Error.Code == BackendErrorCodes.RewardLimitReached)
        {
            return true;
        }
    }

    [Fact]
    public void A_new_name_is_kept_in_the_profile_and_an_empty_one_keeps_the_dialog_open()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        device.Tap("ChangeName");
        // Three spaces count as too short, so a name is not judged by its raw length.
        device.Type("ChangeNameDialog", "NewName", "   ");
        device.Tap("SaveName");
        Assert.True(device.Shown("ChangeNameDialog"));
        Assert.True(device.Shown("TooShort"));

        // The space and the semicolon must come through unchanged in the header, the profile, the
        // device's preferences and the server's record.
        device.Type("ChangeNameDialog", "NewName", "Mira; the bold");
        device.Tap("SaveName");
        Assert.False(device.Shown("ChangeNameDialog"));
        table.WaitUntil(() => device.TextOf("Header", "PlayerName") == "Mira; the bold", "the header shows the name");
        Assert.Equal("Mira; the bold", device.Profile.Name);
        Assert.Equal("Mira; the bold", device.App.Preferences.Get(DeviceOptions.GuestPlayerName));
        var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
        table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
        Assert.Equal("Mira; the bold", stored.Result[ProfileRecord.PlayerName]);
    }

    [Fact]
    public void Log_out_from_the_menu_asks_first_and_forgets_the_device_but_the_privacy_consent()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        // Both are kept before the log-out, because the login screen brings a new session and the
        // old one could no longer be reached through the device.
        var session = device.Session!;
        var account = device.Accounts!.AccountId;
        // LOG OUT asks first; CANCEL leaves the player logged in, on the menu.
        device.Tap("LogOut");
        Assert.True(device.Shown("Confirmation"));
        Assert.Equal(SettingsWindow.GuestLogOutText, device.TextOf("Confirmation", "Message"));
        device.Tap("ConfirmationCancel");
        device.Host.Step(2);
        Assert.False(device.Shown("Confirmation"));
        Assert.False(session.IsDestroyed);
        // Screen and account are compared as one pair: cancelling must change neither.
        Assert.Equal((LoginScreens.MenuScene, account), (device.App.Screens.CurrentName, device.Accounts!.AccountId));
        Assert.Equal(AccountService.Guest, device.App.Preferences.Get(DeviceOptions.LoggedType));

        device.Tap("LogOut");
        device.Tap("ConfirmationOk");
        table.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.LoginSplash, "the login screen shows");
        device.Host.Step(2);
        Assert.True(device.Shown("LoginPage"));
        Assert.Equal("", device.App.Preferences.Get(DeviceOptions.LoggedType));
        Assert.Equal(PrivacyConsent.Accepted, device.App.Preferences.Get(DeviceOptions.Private));
        Assert.True(session.IsDestroyed);
        // The login screen's new session waits for a login.
        Assert.Equal("", device.Accounts!.AccountId);
    }

    /// <summary>
    /// This test skips LogInAsGuests on purpose: the device has no account when the menu is
    /// requested, so the login screen must come up first and lead on to the menu by itself.
    /// </summary>
    [Fact]
    public void The_menu_opened_directly_logs_in_as_a_new_guest_first()
    {
        using var device = new SessionDevice(server);
        device.Open(LoginScreens.MenuScene);
        Assert.Equal(LoginScreens.LoginSplash, device.App.Screens.CurrentName);
        // The header is awaited along with the screen's name, as the checks below need a loaded
        // profile.
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene && device.Shown("Header"),
            "the menu opens after the login");
        Assert.True(device.Profiles!.ProfileLoaded);
        Assert.Equal(AccountService.Guest, device.App.Preferences.Get(DeviceOptions.LoggedType));
        Assert.StartsWith(AccountService.Guest, device.Profile.Name);
    }

    [Fact]
    public void The_video_button_waits_for_a_ready_network_and_hides_without_one()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        // No network at all hides the button, while a network that is not ready, as set further
        // down, keeps it visible but makes a tap show no video and pay nothing.
        device.App.Run(() => GameServices.Of(device.App).VideoAds = null);
        device.Host.Step(2);
        Assert.False(device.Shown("FreeCoins"));

        var ads = new TestVideoAds(device.App) { Ready = false };
        device.App.Run(() => GameServices.Of(device.App).VideoAds = ads);
        device.Host.Step(2);
        device.Tap("FreeCoins");
        table.Advance(0.5);
        Assert.Equal(0, ads.Shown);
        Assert.Equal(BuildSettings.InitCoinsCountGuest, device.Profile.Data.GetCoins());
    }

    [Fact]
    public void Escape_goes_back_a_page_and_on_the_home_page_asks_to_quit()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        device.Host.Step(2);

        // A page with a way back takes the key; the home page has none, so the key asks to quit.
        device.Tap("ShopButton");
        Assert.True(device.Shown(ShopWindowName));
        device.Host.PressKey(Key.Escape);
        MenuDriver.Settle(device);
        Assert.False(device.Shown(ShopWindowName));
        // One key press does one thing: the press that closed the shop must not also open the quit
        // prompt.
        Assert.False(device.Shown("QuitPrompt"));

        device.Host.PressKey(Key.Escape);
        Assert.True(device.Shown("QuitPrompt"));
        // Escape on the open prompt means no: it closes the prompt and leaves QuitRequested unset.
        device.Host.PressKey(Key.Escape);
        Assert.False(device.Shown("QuitPrompt"));
        Assert.False(device.App.QuitRequested);

        // The prompt has to be opened afresh, since the press before closed it; only Yes requests
        // the quit.
        device.Host.PressKey(Key.Escape);
        device.Tap("Yes");
        Assert.True(device.App.QuitRequested);
    }

    private const string ShopWindowName = "ShopWindow";
}
