using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Ads;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Settings;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Platform.Ads;
using Korvella.Platform.Backend;
using Korvella.Rules;

namespace Korvella.Game.Menu;

public sealed partial class MainMenuController
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string ScreenshotName = "TestScreenshot.png";
    public const long CoinsForPhrase = 1000000;
    public const string NoCoinsTitle = "No coins this time";
    public const string VideoLimitText = "You have had today's video rewards; come back tomorrow.";
    public const string RewardFailedText = "The reward could not be paid. Please try again later.";
    private const string PendingInvite = "PendingInvite";

    public void OpenShop() => OpenWindow(_parts?.Windows.OpenShop, "shop");

    public void OpenSettings() => OpenWindow(_parts?.Windows.OpenSettings, "settings");

    public void OpenEditProfile() => OpenWindow(_parts?.Windows.OpenEditProfile, "profile editor");

    private void OpenWindow(Action? open, string what)
    {
        if (open != null)
            open();
        else
            App.Log.Info("The menu has no " + what + " window in this build.");
    }

    // ---- the name dialog ----

    public void ShowChangeDialog()
    {
        if (_parts?.Dialogs is not { } dialogs)
            return;
        dialogs.NameField.Value = "";
        dialogs.NameTooShort.SetActive(false);
        dialogs.NameDialog.SetActive(true);
        dialogs.NameDialog.BringToFront();
        dialogs.NameField.Focus();
    }

    public void CloseChangeDialog() => _parts?.Dialogs.NameDialog.SetActive(false);

    public void ChangeUserName()
    {
        App.Log.Info("Change Nickname");
        var newName = _parts?.Dialogs.NameField.Value ?? "";
        var accounts = IAccounts.Of(App);
        var profiles = IProfileStore.Of(App);
        var phrase = BuildSettings.AddCoinsHackString;
        if (phrase.Length > 0 && newName == phrase)
        {
            // The server checks the phrase and pays it once per account; the name stays as it was.
            profiles?.ClaimReward(CoinReward.Phrase, newName, _ => { }, _ => { });
            CloseChangeDialog();
            return;
        }

        // Nothing visible, or a name the server would refuse: the same hint, nothing is sent.
        if (PlayerNames.IsRefused(newName))
        {
            _parts?.Dialogs.NameTooShort.SetActive(true);
            return;
        }
        newName = PlayerNames.Clean(newName);

        if (accounts == null || profiles == null)
            return;
        var app = App;
        // The account's display name stays its id (other players never see an id they could look up
        // by name); the chosen name goes into the public profile.
        accounts.Backend.UpdateDisplayNameAsync(accounts.AccountId).Deliver(app, () =>
        {
            profiles.Backend.UpdateUserDataAsync(new Dictionary<string, string> { [ProfileRecord.PlayerName] = newName })
                .Deliver(app, () =>
                {
                    app.Log.Info("Data updated successfull ");
                    app.Log.Info("Title Display name updated successfully");
                    app.Preferences.Set(DeviceOptions.GuestPlayerName, newName);
                    app.Preferences.Save();
                    PlayerProfile.Current.Name = newName;
                    PlayerProfile.Current.Data.SetLocal(ProfileRecord.PlayerName, newName);
                }, error => app.Log.Warn("Data updated error " + error.Message));
        }, error => app.Log.Warn("Title Display name updated error: " + error.Code));
        CloseChangeDialog();
    }

    // ---- rewarded video ----

    public void ShowRewardedAd()
    {
        var ads = AdServices.Of(App).VideoAds;
        if (ads == null || !ads.IsReady(RewardedPlacement))
            return;
        // A view pays once, however often a network reports its end.
        var answered = false;
        ads.Show(RewardedPlacement, result =>
        {
            if (answered)
                return;
            answered = true;
            HandleShowResult(result);
        });
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                App.Log.Info("The ad was successfully shown.");
                IProfileStore.Of(App)?.ClaimReward(CoinReward.Video, null,
                    granted => DialogLayer.instance?.ShowNotice("Coins added",
                        "+" + granted + " coins for watching the video."),
                    error => DialogLayer.instance?.ShowNotice(NoCoinsTitle,
                        error.Code == BackendErrorCodes.RewardLimitReached ? VideoLimitText : RewardFailedText));
                break;
            case ShowResult.Skipped:
                App.Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Failed:
                App.Log.Error("The ad failed to be shown.");
                break;
        }
    }

    // ---- rate ----

    public void CloseRate() => _parts?.Dialogs.RateWindow.SetActive(false);

    /// <summary>Asks for a rating, as the menu does after every eighth game.</summary>
    public void ShowRatePrompt() => _parts?.Dialogs.RateWindow.SetActive(true);

    // ---- social, friends, account ----

    public void LinkSocialAccount() => _parts?.Windows.LinkAccount?.Invoke();

    public void ShowSocialFriends() => IChatPresence.Of(App)?.LoadFriends();

    /// <summary>The home page's LOG OUT: asks first, with the settings' words for this kind of account.</summary>
    public void AskLogOut()
    {
        var guest = App.Preferences.Get(DeviceOptions.LoggedType) == AccountService.Guest;
        DialogLayer.instance?.Ask("Log out?", guest ? SettingsWindow.GuestLogOutText : SettingsWindow.LogOutText,
            "LOG OUT", SwitchUser);
    }

    /// <summary>
    /// Logs out: the session, the social manager and the connection dialog go, every device option but
    /// the privacy consent is deleted, and the login screen opens.
    /// </summary>
    public void SwitchUser()
    {
        if (IAccounts.Of(App) is { } accounts)
        {
            accounts.LogOut();
            return;
        }

        // No session (offline): the same steps without the connections.
        SocialLogin.Of(App)?.Remove();
        ConnectionLostController.Current?.destroy();
        PlayerProfile.Current.Avatar = null;
        App.Preferences.DeleteAll();
        TableSession.Current.Reset();
        App.Preferences.Set(DeviceOptions.Private, 2);
        App.Preferences.Save();
        App.Screens.Load(LoginScreens.LoginSplash);
    }

    public void TakeScreenshot() => App.CaptureScreenshot(Path.Combine(App.Paths.DataDir, ScreenshotName));

    /// <summary>
    /// Invites a friend into the player's private room: the one it waits in, or a new one whose code is
    /// sent as soon as the room exists.
    /// </summary>
    public void InviteFriend(string id)
    {
        if (ITableRooms.Of(App) is not { RoomClient: { } rooms } session || IChatPresence.Of(App) is not { } chat)
            return;
        if (!(rooms.InRoom && TableChoice.Current.Type == MyGameType.Private))
        {
            TableChoice.Current.Type = MyGameType.Private;
            if (TableChoice.Current.Fee <= 0 || TableChoice.Current.Fee > PlayerProfile.Current.Data.GetCoins())
                TableChoice.Current.Fee = BuildSettings.BidValues[0];
            if (PlayerProfile.Current.Data.GetCoins() < TableChoice.Current.Fee)
            {
                DialogLayer.ShowNotEnoughCoins();
                return;
            }

            session.CreatePrivateRoom();
            if (App.FindLive<WaitingRoomHeader>() is { } header)
                header.MatchPlayer();
        }

        CancelInvoke(PendingInvite);
        InvokeRepeating(PendingInvite, 0, 0.1, () =>
        {
            if (!rooms.InRoom || TableChoice.Current.PrivateRoomCode.Length != 8)
                return;
            CancelInvoke(PendingInvite);
            chat.ChallengeFriend(id, ProfileRecord.Number(TableChoice.Current.Fee) + ";" + TableChoice.Current.PrivateRoomCode);
        });
    }
}
