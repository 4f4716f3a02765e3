using System.Globalization;
using System.Text;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

public sealed partial class OnlineSession
{
    public const string InvalidInputText = "Invalid input specified";
    public const string RecoverySentText = "Email sent to your address. Check your inbox";
    public const string RecoveryFailedText = "Account with specified email doesn't exist";
    public const int MinPasswordLength = 6;

    /// <summary>Guest login with this device's custom id, making the account (and the id) the first time.</summary>
    public void Login()
    {
        var prefs = App.Preferences;
        var customId = prefs.Get(DeviceOptions.UniqueIdentifier);
        if (string.IsNullOrEmpty(customId))
        {
            customId = NewCustomId();
            prefs.Set(DeviceOptions.UniqueIdentifier, customId);
            prefs.Save();
        }

        _backend.LoginWithCustomIdAsync(customId, createAccount: true).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            var changes = new Dictionary<string, string>();
            if (login.NewlyCreated)
            {
                setInitNewAccountData(false);
                var name = GuestName();
                changes[ProfileRecord.PlayerName] = name;
                PlayerProfile.Current.Name = name;
            }
            else
            {
                CheckIfFirstTitleLogin(AccountId, false);
            }

            changes[LoggedTypeKey] = Guest;
            UpdateDisplayName();
            WriteUserData(changes);
            App.Preferences.Set(DeviceOptions.LoggedType, Guest);
            App.Preferences.Save();
            ShowLoading();
            RequestRealtimeToken();
        }, error =>
        {
            Warn("Guest login failed: " + error);
            ConnectionLostController.Current?.showDialog();
        });
    }

    /// <summary>E-mail login: the stored account wins over what was typed.</summary>
    public void LoginWithEmailAccount()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        var storedEmail = _credentials.Get(EmailAccountName);
        var storedPassword = _credentials.Get(PasswordName);
        var stored = !string.IsNullOrEmpty(storedEmail) && storedPassword != null;
        var email = stored ? storedEmail! : loginEmail?.Value ?? "";
        var password = stored ? storedPassword! : loginPassword?.Value ?? "";
        _backend.LoginWithEmailAsync(email, password).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            loginCanvas?.SetActive(false);
            StoreEmailCredentials(email, password);
            App.Preferences.Set(DeviceOptions.LoggedType, EmailAccount);
            App.Preferences.Save();
            if (login.NewlyCreated)
                setInitNewAccountData(false);
            else
                CheckIfFirstTitleLogin(AccountId, false);
            UpdateDisplayName();
            WriteUserData(new Dictionary<string, string> { [LoggedTypeKey] = EmailAccount });
            var read = Track(_backend.GetUserDataAsync(AccountId));
            read.Deliver(App, table =>
            {
                if (table.TryGetValue(ProfileRecord.PlayerName, out var name))
                    PlayerProfile.Current.Name = name;
                else
                    WriteUserData(new Dictionary<string, string>
                        { [ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "" });
            }, error => Warn("Reading the profile failed: " + error));
            ShowLoading();
            RequestRealtimeToken();
        }, error =>
        {
            Log("E-mail login failed: " + error.Code);
            loginInvalidEmailorPassword?.SetActive(true);
        });
    }

    /// <summary>Registers an e-mail account from the registration dialog's fields.</summary>
    public void RegisterNewAccountWithID()
    {
        var email = regiterEmail?.Value ?? "";
        var password = registerPassword?.Value ?? "";
        var nickname = registerNickname?.Value ?? "";
        registerInvalidInput?.Node.SetActive(false);
        if (!EmailAddress.IsValid(email) || password.Length < MinPasswordLength || nickname.Length < 1)
        {
            ShowRegisterError(InvalidInputText);
            return;
        }

        _backend.RegisterAsync(email, password).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            registerCanvas?.SetActive(false);
            StoreEmailCredentials(email, password);
            App.Preferences.Set(DeviceOptions.LoggedType, EmailAccount);
            App.Preferences.Save();
            PlayerProfile.Current.Name = nickname;
            setInitNewAccountData(false);
            UpdateDisplayName();
            WriteUserData(new Dictionary<string, string>
                { [LoggedTypeKey] = EmailAccount, [ProfileRecord.PlayerName] = nickname });
            ShowLoading();
            RequestRealtimeToken();
        }, error => ShowRegisterError(error.Message));
    }

    /// <summary>Asks for the account-recovery mail to the address of the reset dialog.</summary>
    public void resetPassword()
    {
        resetPasswordInformationText?.Node.SetActive(false);
        var email = resetPasswordEmail?.Value ?? "";
        _backend.SendAccountRecoveryEmailAsync(email).Deliver(App, () => ShowResetResult(RecoverySentText),
            error =>
            {
                Log("Recovery mail failed: " + error.Code);
                ShowResetResult(RecoveryFailedText);
            });
    }

    /// <summary>
    /// Login with a social-network access token, after the social sign-in put the player's social name in
    /// <see cref="PlayerProfile.Name"/> and the picture's address in <see cref="PlayerProfile.AvatarUrl"/>.
    /// </summary>
    public void LoginWithSocialAccount(string accessToken, string socialUserId)
    {
        _backend.LoginWithSocialAsync(accessToken, createAccount: true).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            var changes = new Dictionary<string, string> { [LoggedTypeKey] = SocialKind, [SocialIdKey] = socialUserId };
            if (login.NewlyCreated)
            {
                setInitNewAccountData(true);
                WriteUserData(new Dictionary<string, string> { [ProfileRecord.AvatarIndexKey] = ProfileRecord.SocialAvatar });
                changes[ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "";
            }
            else
            {
                CheckIfFirstTitleLogin(AccountId, true);
            }

            UpdateDisplayName();
            changes[PlayerAvatarUrlKey] = PlayerProfile.Current.AvatarUrl ?? "";
            if (login.NewlyCreated)
            {
                WriteUserData(changes);
                RequestRealtimeToken();
                return;
            }

            // The stored name wins over the social one; an account without one takes the social name and picture.
            Track(_backend.GetUserDataAsync(AccountId)).Deliver(App, table =>
            {
                if (table.TryGetValue(ProfileRecord.PlayerName, out var name))
                {
                    PlayerProfile.Current.Name = name;
                }
                else
                {
                    changes[ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "";
                    changes[ProfileRecord.AvatarIndexKey] = ProfileRecord.SocialAvatar;
                }

                WriteUserData(changes);
                RequestRealtimeToken();
            }, error =>
            {
                Warn("Reading the profile failed: " + error);
                WriteUserData(changes);
                RequestRealtimeToken();
            });
        }, error =>
        {
            Warn("Social login failed: " + error);
            ConnectionLostController.Current?.showDialog();
        });
    }

    /// <summary>
    /// Links the social account to the logged-in one. The linking bonus is paid once per account: an
    /// account that was linked before (it has a social id) links again without it.
    /// </summary>
    public void LinkSocialAccount(string accessToken, string socialUserId)
    {
        _backend.LinkSocialAccountAsync(accessToken, forceLink: true).Deliver(App, () =>
        {
            var changes = new Dictionary<string, string>
            {
                [LoggedTypeKey] = SocialKind, [SocialIdKey] = socialUserId,
                [PlayerAvatarUrlKey] = PlayerProfile.Current.AvatarUrl ?? "", [ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "",
                [ProfileRecord.AvatarIndexKey] = ProfileRecord.SocialAvatar,
            };
            if (string.IsNullOrEmpty(PlayerProfile.Current.Data.Table?.GetValueOrDefault(SocialIdKey)))
                changes[ProfileRecord.CoinsKey] = ProfileRecord.Number(PlayerProfile.Current.Data.GetCoins()
                                                                     + BuildSettings.CoinsForSocialLink);
            WriteUserData(changes);
            // Kept locally as well, so a second link in this run sees the account as linked.
            PlayerProfile.Current.Data.SetLocal(SocialIdKey, socialUserId);
            // Only now that the backend holds the link does the device log in socially next time.
            App.Preferences.Set(DeviceOptions.LoggedType, SocialKind);
            App.Preferences.Save();
            PlayerProfile.Current.Avatar = PlayerProfile.Current.SocialAvatar ?? PlayerProfile.Current.Avatar;
            Linked?.Invoke();
        }, error =>
        {
            Warn("Linking the social account failed: " + error);
            ConnectionLostController.Current?.showDialog();
        });
    }

    /// <summary>
    /// Back to the login screen after a lost connection: the session ends, the stored login kind stays,
    /// so the app logs in again by itself.
    /// </summary>
    public void switchUser() => EndSession(App, forgetDevice: false);

    /// <summary>
    /// The menu's log-out: the session ends and the device forgets every preference and the e-mail
    /// login; only the privacy consent is kept, so the login page shows.
    /// </summary>
    public void logOut() => EndSession(App, forgetDevice: true);

    /// <summary>A link of the social account went through: the menu shows the social name and picture.</summary>
    public event Action? Linked;

    private void EndSession(Korvella.Engine.App app, bool forgetDevice)
    {
        var credentials = _credentials;
        // Logging out also forgets the social sign-in, so the next player does not inherit it.
        if (forgetDevice)
            App.FindLive<ISocialSignIn>()?.LogOut();
        destroy();
        App.FindLive<ISocialSignIn>()?.destroy();
        ConnectionLostController.Current?.destroy();
        PlayerProfile.Current.Avatar = null;
        LoginState.Current.AutoLoginRan = false;
        if (forgetDevice)
        {
            credentials.Delete(EmailAccountName);
            credentials.Delete(PasswordName);
            // The server the device plays on is no part of the account: it stays, as the consent does.
            var server = app.Preferences.Get(DeviceOptions.ServerAddress);
            app.Preferences.DeleteAll();
            app.Preferences.Set(DeviceOptions.Private, 2);
            if (server.Length > 0)
                app.Preferences.Set(DeviceOptions.ServerAddress, server);
            app.Preferences.Save();
        }

        PlayerProfile.Current.Data = new ProfileRecord();
        TableSession.Current.Reset();
        app.Screens.Load(LoginScreens.LoginSplash);
    }

    private void StoreEmailCredentials(string email, string password)
    {
        if (!_credentials.Set(EmailAccountName, email) || !_credentials.Set(PasswordName, password))
            Warn("The e-mail login could not be kept in the credential store; it is asked for next time.");
    }

    private void UpdateDisplayName() =>
        Track(_backend.UpdateDisplayNameAsync(AccountId)).Deliver(App, () => { },
            error => Warn("Display name update failed: " + error.Code));

    private void ShowLoading() => App.FindLive<ISocialSignIn>()?.ShowLoading();

    private void ShowRegisterError(string text)
    {
        if (registerInvalidInput == null)
            return;
        registerInvalidInput.Content = text;
        registerInvalidInput.Node.SetActive(true);
    }

    private void ShowResetResult(string text)
    {
        if (resetPasswordInformationText == null)
            return;
        resetPasswordInformationText.Content = text;
        resetPasswordInformationText.Node.SetActive(true);
    }

    /// <summary>
    /// A new GUID in its 36-character text form. Not from the app's seeded random source: the id names
    /// this device's account and must differ from every other device's.
    /// </summary>
    private static string NewCustomId() => Guid.NewGuid().ToString("D");

    /// <summary>"Guest" and six digits, each 0 to 8.</summary>
    private string GuestName()
    {
        var name = new StringBuilder(Guest);
        for (var i = 0; i < 6; i++)
            name.Append(App.Random.Next(0, 9).ToString(CultureInfo.InvariantCulture));
        return name.ToString();
    }
}
