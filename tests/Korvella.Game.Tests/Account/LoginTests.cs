/*
 * Plays guest login, registration, e-mail login, recovery and logout on simulated devices against
 * one server shared by the tests of the class. A test opens a SessionDevice, taps and types by
 * node name, waits for a loaded profile or a visible message, and then checks the session, the
 * preferences and the credential store. Accounts outlive the test that made them, so each
 * registration that should succeed uses an address from NewEmail. Two devices given the same
 * folder act as one device started twice.
 */
using Dapper;
using Korvella.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using System.Text.RegularExpressions;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Account;

/// <summary>Guest and e-mail accounts, recovery and logout, through a real server.</summary>
public sealed class LoginTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Takes the first 12 hex digits of a random GUID, so tests on the shared server do not meet
    /// each other's accounts. The "N" format writes them in lower case, which matters because
    /// registration refuses capital letters in an address.
    /// </summary>
    private static string NewEmail() => "p" + Guid.NewGuid().ToString("N")[..12] + "@example.com";

    [Fact]
    public void Guest_login_twice_on_one_data_folder_gives_the_same_account_with_a_new_account_profile()
    {
        // The test makes this folder itself so that it outlives the first device. It is deleted
        // only after both devices are disposed.
        var folder = Directory.CreateTempSubdirectory("korvella-guest-").FullName;
        string id;
        string name;
        using (var first = new SessionDevice(server, folder))
        {
            first.Open();
            first.Tap("GuestButton");
            // The login runs against the server, so the account and profile may be read only once
            // this wait is over.
            first.WaitUntil(() => first.Profiles?.ProfileLoaded == true, "the guest profile is loaded");
            id = first.Accounts!.AccountId;
            var profile = first.Profile.Data;
            name = profile.GetPlayerName();
            // Six digits from 0 to 8 follow the word: Guest102838 would match, a name with a 9 in
            // it would not.
            Assert.Matches(new Regex("^Guest[0-8]{6}$"), name);
            Assert.Equal(BuildSettings.InitCoinsCountGuest, profile.GetCoins());
            Assert.Equal((0, 0, 0, 0L), (profile.GetPlayedGamesCount(), profile.GetTwoPlayerWins(),
                profile.GetFourPlayerWins(), profile.GetTotalEarnings()));
            Assert.Equal(("0", "", ""), (profile.GetAvatarIndex(), profile.GetChats(), profile.GetEmoji()));
            Assert.Equal("1", profile.Table![ProfileRecord.TitleFirstLoginKey]);
            Assert.Equal(AccountService.Guest, profile.Table[AccountService.LoggedTypeKey]);
            Assert.Equal(name, first.Profile.Name);
            // The device's identifier must be stored by now, in the hyphenated form of a GUID.
            Assert.True(Guid.TryParseExact(first.App.Preferences.Get(DeviceOptions.UniqueIdentifier), "D", out _));
        }

        // The same device again: the stored kind logs in by itself, on the same account.
        using (var again = new SessionDevice(server, folder))
        {
            again.Open();
            Assert.True(again.Shown("Splash"));
            Assert.False(again.Shown("LoginPage"));
            again.WaitUntil(() => again.Profiles?.ProfileLoaded == true, "the stored guest login is done");
            Assert.Equal(id, again.Accounts!.AccountId);
            Assert.Equal(name, again.Profile.Data.GetPlayerName());
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other values valid: a capital letter in the address,
    /// a password of five characters, no nickname, no at sign, and two dots in a row. A row can
    /// therefore fail for just one reason.
    /// </summary>
    [Theory]
    [InlineData("Upper@example.com", "secret1", "Nick")]
    [InlineData("lower@example.com", "five5", "Nick")]
    [InlineData("lower@example.com", "secret1", "")]
    [InlineData("no-at-sign.example.com", "secret1", "Nick")]
    [InlineData("two..dots@example.com", "secret1", "Nick")]
    public void Registration_with_invalid_input_shows_the_text_and_asks_nothing(string email, string password,
        string nickname)
    {
        using var device = new SessionDevice(server);
        device.Open();
        OpenRegister(device);
        Register(device, email, password, nickname);
        // Leaves time for the answer to a request that should not have been sent. Without the
        // pause, the empty account id below would prove little.
        device.Idle(TimeSpan.FromMilliseconds(200));
        Assert.True(device.Shown("RegisterDialog"));
        Assert.Equal(AccountService.InvalidInputText, device.TextOf("RegisterDialog", "Error"));
        Assert.True(device.Node("RegisterDialog").FindDescendant("Error")!.ActiveSelf);
        Assert.Equal("", device.Accounts!.AccountId);
    }

    [Fact]
    public void Registration_then_email_login_elsewhere_with_wrong_and_right_password()
    {
        var email = NewEmail();
        string id;
        using (var device = new SessionDevice(server))
        {
            device.Open();
            OpenRegister(device);
            Register(device, email, "secret12", "Mira");
            device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the new account's profile is loaded");
            id = device.Accounts!.AccountId;
            var profile = device.Profile.Data;
            Assert.Equal(("Mira", BuildSettings.InitCoinsCountGuest), (profile.GetPlayerName(), profile.GetCoins()));
            Assert.Equal(AccountService.EmailAccount, device.App.Preferences.Get(DeviceOptions.LoggedType));
            // The secrets are in the credential store, sealed; never in the preferences file.
            Assert.Equal((email, "secret12"), (device.Credentials.Get(AccountService.EmailAccountName),
                device.Credentials.Get(AccountService.PasswordName)));
            // Writes the preferences out first, so the file read next holds what this session has
            // set.
            device.App.Preferences.Save();
            var prefs = File.ReadAllText(device.App.Paths.PreferencesFile);
            Assert.DoesNotContain("secret12", prefs);
            Assert.DoesNotContain(email, prefs);
            Assert.DoesNotContain("secret12", File.ReadAllText(device.Credentials.FilePath));
        }

        // This device shares no folder with the first, so it has no stored login and has to go
        // through the dialog.
        using (var other = new SessionDevice(server))
        {
            other.Open();
            other.Tap("EmailButton");
            other.Type("EmailLoginDialog", "Email", email);
            other.Type("EmailLoginDialog", "Password", "wrong-one");
            other.Tap("Login");
            other.WaitUntil(() => other.Node("EmailLoginDialog").FindDescendant("Error")!.ActiveSelf,
                "the login error shows");
            Assert.Equal(LoginSplashScreen.LoginErrorText, other.TextOf("EmailLoginDialog", "Error"));
            Assert.True(other.Shown("EmailLoginDialog"));
            // A refused password must not be kept, or the next start could try to log in with it.
            Assert.Null(other.Credentials.Get(AccountService.PasswordName));

            // The dialog stayed open with the address in place, so only the password is typed
            // again.
            other.Type("EmailLoginDialog", "Password", "secret12");
            other.Tap("Login");
            other.WaitUntil(() => other.Profiles?.ProfileLoaded == true, "the e-mail login is done");
            Assert.Equal(id, other.Accounts!.AccountId);
            Assert.Equal("Mira", other.Profile.Name);
            Assert.False(other.Shown("EmailLoginDialog"));
        }
    }

    [Fact]
    public void Registering_a_taken_address_shows_the_backends_message()
    {
        var email = NewEmail();
        using (var device = new SessionDevice(server))
        {
            device.Open();
            OpenRegister(device);
            Register(device, email, "secret12", "First");
            // The address counts as taken only when the first registration has finished, so the
            // second device must not start earlier.
            device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the first registration is done");
        }

        using var second = new SessionDevice(server);
        second.Open();
        OpenRegister(second);
        Register(second, email, "secret12", "Second");
        second.WaitUntil(() => second.Node("RegisterDialog").FindDescendant("Error")!.ActiveSelf,
            "the refusal shows");
        // The wording belongs to the server, so the test asks only for some text that differs from
        // the message of the local input check. That shows the request got past the check and was
        // refused.
        var text = second.TextOf("RegisterDialog", "Error");
        Assert.NotEqual(AccountService.InvalidInputText, text);
        Assert.NotEmpty(text);
    }

    [Fact]
    public void Recovery_mail_goes_to_the_outbox_and_an_unknown_address_is_told()
    {
        var email = NewEmail();
        using var device = new SessionDevice(server);
        device.Open();
        OpenRegister(device);
        Register(device, email, "secret12", "Forgetful");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the registration is done");

        using var other = new SessionDevice(server);
        other.Open();
        other.Tap("EmailButton");
        other.Tap("Forgot");
        // Runs a registered address and then a fresh one that nobody registered through the same
        // open dialog, each paired with the text it should bring up.
        foreach (var (address, expected) in new[]
                 {
                     (email, AccountService.RecoverySentText), (NewEmail(), AccountService.RecoveryFailedText),
                 })
        {
            other.Type("ResetPasswordDialog", "Email", address);
            other.Tap("Send");
            other.WaitUntil(() => other.Node("ResetPasswordDialog").FindDescendant("Result")!.ActiveSelf,
                "the reset result shows");
            Assert.Equal(expected, other.TextOf("ResetPasswordDialog", "Result"));
            // Hides the result again. If it stayed visible, the wait in the second round would end
            // at once and read the text of the first.
            other.App.Run(() => other.Node("ResetPasswordDialog").FindDescendant("Result")!.SetActive(false));
        }

        // The outbox is shared by the tests on this server, so the mail is looked for by this
        // test's own address.
        Assert.Contains(server.OutboxMails(), m => m.Contains(email, StringComparison.Ordinal));
    }

    [Fact]
    public void Logout_forgets_the_device_but_keeps_the_privacy_consent()
    {
        var email = NewEmail();
        using var device = new SessionDevice(server);
        device.Open();
        OpenRegister(device);
        Register(device, email, "secret12", "Leaver");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the registration is done");
        // Puts one more entry in the preferences, so there is certainly something besides the
        // consent for the logout to remove.
        device.App.Preferences.Set(DeviceOptions.UniqueIdentifier, Guid.NewGuid().ToString());

        // Both are kept from before the logout, because the device hands out a new session
        // afterwards and the old one is still needed for the checks.
        var before = device.Session!;
        var accounts = device.Accounts!;
        var id = accounts.AccountId;
        // Makes sure there is a ticket to end. With none, the wait for zero below would succeed
        // without the logout having done anything.
        Assert.True(Tickets(id) > 0);
        device.App.Run(() => accounts.LogOut());
        device.Host.Step(3);
        // The session ends on the server too: its ticket cannot be used again.
        device.WaitUntil(() => Tickets(id) == 0, "the server to end the session's ticket");
        Assert.Equal(LoginScreens.LoginSplash, device.App.Screens.CurrentName);
        Assert.True(before.IsDestroyed);
        // Compares the whole list of keys, so any other entry that survives the logout fails the
        // test.
        Assert.Equal([DeviceOptions.Private.Key], device.App.Preferences.Keys);
        Assert.Equal(PrivacyConsent.Accepted, device.App.Preferences.Get(DeviceOptions.Private));
        Assert.Null(device.Credentials.Get(AccountService.EmailAccountName));
        Assert.Null(device.Credentials.Get(AccountService.PasswordName));
        // The count reads -1 when no profile is loaded, which differs from the 0 of a new account.
        Assert.Equal(-1, device.Profile.Data.GetPlayedGamesCount());
        // A fresh session manager with the new login screen, and the login page, not the splash.
        Assert.NotSame(before, device.Session);
        Assert.True(device.Shown("LoginPage"));
        Assert.False(device.Shown("PrivacyNotice"));
    }

    private long Tickets(string accountId)
    {
        // Asks the server's own database, since the device cannot see whether its ticket is gone.
        // The call blocks on the open because it is used inside a synchronous wait condition, and
        // each poll opens and disposes its own connection.
        using var connection = server.Services.GetRequiredService<Database>().OpenAsync().GetAwaiter().GetResult();
        return connection.ExecuteScalar<long>("SELECT COUNT(*) FROM session_tickets WHERE account_id = @accountId",
            new { accountId });
    }

    private static void OpenRegister(SessionDevice device)
    {
        // Expects the login page to be showing: the way to registration leads through the e-mail
        // dialog.
        device.Tap("EmailButton");
        device.Tap("Register");
    }

    private static void Register(SessionDevice device, string email, string password, string nickname)
    {
        device.Type("RegisterDialog", "Email", email);
        device.Type("RegisterDialog", "Password", password);
        device.Type("RegisterDialog", "Nickname", nickname);
        // Looks the button up inside the dialog's card, because the e-mail dialog has a "Register"
        // of its own and the name alone could mean either. It does not wait for an answer, so
        // callers wait for the outcome they expect.
        device.Host.Tap(device.Node("RegisterDialog").FindDescendant("Card")!.FindDescendant("Register")!);
    }
}
