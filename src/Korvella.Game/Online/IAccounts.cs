using Korvella.Engine;
using Korvella.Platform.Backend;
using Korvella.Platform.Credentials;

namespace Korvella.Game.Online;

/// <summary>
/// The backend account of the session and its tickets: the logins (guest, e-mail, social), registration,
/// the password reset, the social link, logout, and the realtime token the connections take.
/// </summary>
public interface IAccounts
{
    /// <summary>The backend account id after login; also the room nickname and the chat user id.</summary>
    string AccountId { get; }

    /// <summary>The realtime token the backend issued; the room and chat services take it.</summary>
    string RealtimeToken { get; }

    /// <summary>The backend with its account calls.</summary>
    IBackendService Backend { get; }

    /// <summary>The secure store of the e-mail login.</summary>
    ICredentialStore Credentials { get; }

    /// <summary>A link of the social account went through: the menu shows the social name and picture.</summary>
    event Action? Linked;

    /// <summary>Guest login with this device's custom id, making the account (and the id) the first time.</summary>
    void LoginAsGuest();

    /// <summary>
    /// E-mail login: the stored account wins over <paramref name="email"/> and <paramref name="password"/>
    /// as typed. <paramref name="onLoggedIn"/> or <paramref name="onRefused"/> hears how it went.
    /// </summary>
    void LoginWithEmail(string email, string password, Action onLoggedIn, Action onRefused);

    /// <summary>Registers an e-mail account; <paramref name="onRefused"/> hears the reason shown to the player.</summary>
    void Register(string email, string password, string nickname, Action onRegistered, Action<string> onRefused);

    /// <summary>Asks for the account-recovery mail; <paramref name="onAnswer"/> hears the text shown to the player.</summary>
    void ResetPassword(string email, Action<string> onAnswer);

    /// <summary>Login with a social-network access token, after the social sign-in filled the own name and picture.</summary>
    void LoginWithSocialAccount(string accessToken, string socialUserId);

    /// <summary>Links the social account to the logged-in one (the bonus once per account).</summary>
    void LinkSocialAccount(string accessToken, string socialUserId);

    /// <summary>Back to the login screen after a lost connection; the stored login kind stays.</summary>
    void SwitchUser();

    /// <summary>The menu's log-out: the session ends and the device forgets its preferences and e-mail login.</summary>
    void LogOut();

    /// <summary>The app's accounts while a session lives.</summary>
    static IAccounts? Of(App app) => app.FindLive<IAccounts>();
}
