using System.Globalization;
using System.Text;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Credentials;

namespace Korvella.Game.Online;

/// <summary>
/// The backend account of the session, from the login to the logout, and the realtime token it hands
/// the connections. Lives on the session's node.
/// </summary>
public sealed class AccountService : Component, IAccounts
{
    // The user-data keys the logins write besides the profile's own.
    public const string LoggedTypeKey = "LoggedType";
    public const string SocialIdKey = "FacebookID";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    // The names of the e-mail login's secrets in the secure credential store.
    public const string EmailAccountName = "email_account";
    public const string PasswordName = "password";

    public const string Guest = "Guest";
    public const string EmailAccount = "EmailAccount";
    public const string SocialKind = "Facebook";

    private readonly IBackendService _backend;
    private readonly ICredentialStore _credentials;
    private readonly ProfileStore _profiles;
    private OnlineSession _session = null!;
    private TableRooms _rooms = null!;
    private ChatPresence _chat = null!;
    private string _realtimeToken = "";

    internal AccountService(IBackendService backend, ICredentialStore credentials, ProfileStore profiles)
    {
        _backend = backend;
        _credentials = credentials;
        _profiles = profiles;
    }

    /// <summary>The session this account belongs to and the connections its token opens.</summary>
    internal void Wire(OnlineSession session, TableRooms rooms, ChatPresence chat)
    {
        _session = session;
        _rooms = rooms;
        _chat = chat;
    }

    public string AccountId { get; private set; } = "";

    public string RealtimeToken => _realtimeToken;

    public IBackendService Backend => _backend;

    public ICredentialStore Credentials => _credentials;

    /// <summary>Asks the backend for the realtime token, then connects, reads the own profile and connects the chat.</summary>
    internal void RequestRealtimeToken()
    {
        _backend.GetRealtimeTokenAsync(BuildSettings.RealtimeAppId.Trim()).Deliver(App, token =>
        {
            _realtimeToken = token;
            _rooms.Connect();
            _profiles.ReadOwnProfile(AccountId, _rooms.WaitForLobbyThenMenu);
            _chat.Connect();
        }, error =>
        {
            Warn("Realtime token request failed: " + error);
            ConnectionLostController.Current?.ShowFailure(error, RequestRealtimeToken);
        });
    }

    /// <summary>A fresh realtime token (a rejoin after a drop); kept for the connections too.</summary>
    internal void RenewRealtimeToken(Action<string> onToken, Action<BackendError> onError) =>
        _backend.GetRealtimeTokenAsync(BuildSettings.RealtimeAppId.Trim()).Deliver(App, token =>
        {
            _realtimeToken = token;
            onToken(token);
        }, onError);

    private void Log(string line) => App.Log.Info(line);

    private void Warn(string line) => App.Log.Warn(line);

    public const string InvalidInputText = "Invalid input specified";
    public const string RecoverySentText = "Email sent to your address. Check your inbox";
    public const string RecoveryFailedText = "Account with specified email doesn't exist";
    public const int MinPasswordLength = 6;

    /// <summary>Guest login with this device's custom id, making the account (and the id) the first time.</summary>
    public void LoginAsGuest()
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
                _profiles.WriteNewAccountData(false);
                var name = GuestName();
                changes[ProfileRecord.PlayerName] = name;
                PlayerProfile.Current.Name = name;
            }
            else
            {
                _profiles.CheckIfFirstTitleLogin(AccountId, false);
            }

            changes[LoggedTypeKey] = Guest;
            UpdateDisplayName();
            _profiles.WriteUserData(changes);
            App.Preferences.Set(DeviceOptions.LoggedType, Guest);
            App.Preferences.Save();
            ShowLoading();
            RequestRealtimeToken();
        }, error =>
        {
            Warn("Guest login failed: " + error);
            ConnectionLostController.Current?.ShowFailure(error, LoginAsGuest);
        });
    }

    public void LoginWithEmail(string typedEmail, string typedPassword, Action onLoggedIn, Action onRefused)
    {
        var storedEmail = _credentials.Get(EmailAccountName);
        var storedPassword = _credentials.Get(PasswordName);
        var stored = !string.IsNullOrEmpty(storedEmail) && storedPassword != null;
        var email = stored ? storedEmail! : typedEmail;
        var password = stored ? storedPassword! : typedPassword;
        _backend.LoginWithEmailAsync(email, password).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            onLoggedIn();
            StoreEmailCredentials(email, password);
            App.Preferences.Set(DeviceOptions.LoggedType, EmailAccount);
            App.Preferences.Save();
            if (login.NewlyCreated)
                _profiles.WriteNewAccountData(false);
            else
                _profiles.CheckIfFirstTitleLogin(AccountId, false);
            UpdateDisplayName();
            _profiles.WriteUserData(new Dictionary<string, string> { [LoggedTypeKey] = EmailAccount });
            var read = _profiles.Track(_backend.GetUserDataAsync(AccountId));
            read.Deliver(App, table =>
            {
                if (table.TryGetValue(ProfileRecord.PlayerName, out var name))
                    PlayerProfile.Current.Name = name;
                else
                    _profiles.WriteUserData(new Dictionary<string, string>
                        { [ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "" });
            }, error => Warn("Reading the profile failed: " + error));
            ShowLoading();
            RequestRealtimeToken();
        }, error =>
        {
            Log("E-mail login failed: " + error.Code);
            // A wrong address or password is the form's to say; a busy, broken or unreachable server is not.
            if (error.Status is >= 400 and < 500 and not 429)
                onRefused();
            else
                ConnectionLostController.Current?.ShowFailure(error,
                    () => LoginWithEmail(typedEmail, typedPassword, onLoggedIn, onRefused));
        });
    }

    public void Register(string email, string password, string nickname, Action onRegistered, Action<string> onRefused)
    {
        if (!EmailAddress.IsValid(email) || password.Length < MinPasswordLength || PlayerNames.IsRefused(nickname))
        {
            onRefused(InvalidInputText);
            return;
        }
        nickname = PlayerNames.Clean(nickname);

        _backend.RegisterAsync(email, password).Deliver(App, login =>
        {
            AccountId = login.PlayFabId;
            onRegistered();
            StoreEmailCredentials(email, password);
            App.Preferences.Set(DeviceOptions.LoggedType, EmailAccount);
            App.Preferences.Save();
            PlayerProfile.Current.Name = nickname;
            _profiles.WriteNewAccountData(false);
            UpdateDisplayName();
            _profiles.WriteUserData(new Dictionary<string, string>
                { [LoggedTypeKey] = EmailAccount, [ProfileRecord.PlayerName] = nickname });
            ShowLoading();
            RequestRealtimeToken();
        }, error => onRefused(error.Message));
    }

    public void ResetPassword(string email, Action<string> onAnswer)
    {
        _backend.SendAccountRecoveryEmailAsync(email).Deliver(App, () => onAnswer(RecoverySentText),
            error =>
            {
                Log("Recovery mail failed: " + error.Code);
                onAnswer(RecoveryFailedText);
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
                _profiles.WriteNewAccountData(true);
                _profiles.WriteUserData(new Dictionary<string, string> { [ProfileRecord.AvatarIndexKey] = ProfileRecord.SocialAvatar });
                changes[ProfileRecord.PlayerName] = PlayerProfile.Current.Name ?? "";
            }
            else
            {
                _profiles.CheckIfFirstTitleLogin(AccountId, true);
            }

            UpdateDisplayName();
            changes[PlayerAvatarUrlKey] = PlayerProfile.Current.AvatarUrl ?? "";
            if (login.NewlyCreated)
            {
                _profiles.WriteUserData(changes);
                RequestRealtimeToken();
                return;
            }

            // The stored name wins over the social one; an account without one takes the social name and picture.
            _profiles.Track(_backend.GetUserDataAsync(AccountId)).Deliver(App, table =>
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

                _profiles.WriteUserData(changes);
                RequestRealtimeToken();
            }, error =>
            {
                Warn("Reading the profile failed: " + error);
                _profiles.WriteUserData(changes);
                RequestRealtimeToken();
            });
        }, error =>
        {
            Warn("Social login failed: " + error);
            ConnectionLostController.Current?.ShowFailure(error, () => LoginWithSocialAccount(accessToken, socialUserId));
        });
    }

    /// <summary>
    /// Links the social account to the logged-in one. The server pays the linking bonus, once per account;
    /// the balance is read back from it once the link went through.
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
            _profiles.WriteUserData(changes);
            _profiles.RefreshBalance();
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
            ConnectionLostController.Current?.ShowFailure(error, () => LinkSocialAccount(accessToken, socialUserId));
        });
    }

    /// <summary>
    /// Back to the login screen after a lost connection: the session ends, the stored login kind stays,
    /// so the app logs in again by itself.
    /// </summary>
    public void SwitchUser() => EndSession(App, forgetDevice: false);

    /// <summary>
    /// The menu's log-out: the session ends and the device forgets every preference and the e-mail
    /// login; only the privacy consent is kept, so the login page shows.
    /// </summary>
    public void LogOut() => EndSession(App, forgetDevice: true);

    /// <summary>A link of the social account went through: the menu shows the social name and picture.</summary>
    public event Action? Linked;

    private void EndSession(Korvella.Engine.App app, bool forgetDevice)
    {
        var credentials = _credentials;
        // Logging out also forgets the social sign-in, so the next player does not inherit it.
        if (forgetDevice)
            App.FindLive<ISocialSignIn>()?.LogOut();
        _session.destroy(signOut: forgetDevice);
        App.FindLive<ISocialSignIn>()?.Remove();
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
        app.Screens.Load(ScreenNames.LoginSplash);
    }

    private void StoreEmailCredentials(string email, string password)
    {
        if (!_credentials.Set(EmailAccountName, email) || !_credentials.Set(PasswordName, password))
            Warn("The e-mail login could not be kept in the credential store; it is asked for next time.");
    }

    private void UpdateDisplayName() =>
        _profiles.Track(_backend.UpdateDisplayNameAsync(AccountId)).Deliver(App, () => { },
            error => Warn("Display name update failed: " + error.Code));

    private void ShowLoading() => App.FindLive<ISocialSignIn>()?.ShowLoading();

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
