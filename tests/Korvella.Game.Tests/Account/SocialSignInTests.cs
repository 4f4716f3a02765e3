using Korvella.Engine.Components;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Social;
using Korvella.Game.Tests.Online;
using Korvella.Platform.Social;

namespace Korvella.Game.Tests.Account;

/// <summary>
/// The social sign-in of the login page and the link from the menu, against a real server, with the
/// system browser played by headless chromium: the game opens the authorize page, the browser signs in
/// and answers on the game's loopback address, the game trades the code for a token and logs in.
/// </summary>
public sealed class SocialSignInTests(SessionServer server, SystemBrowser browser)
    : IClassFixture<SessionServer>, IClassFixture<SystemBrowser>
{
    private SystemBrowser Browser => browser;

    private Uri Server => server.BaseAddress;

    private void Need() => Skip.IfNot(SystemBrowser.Available, "chromium and chromedriver are not installed");

    /// <summary>The authorize page the game opened in the system browser, waited for.</summary>
    private static Uri AuthorizeOpened(SessionDevice device)
    {
        Uri? opened = null;
        device.WaitUntil(() =>
        {
            opened = device.Host.Backend.OpenedUrls.Where(u => u.Contains("/social/oauth/authorize?"))
                .Select(u => new Uri(u)).LastOrDefault();
            return opened != null;
        }, "the game opens the authorize page");
        device.Host.Backend.OpenedUrls.Clear();
        return opened!;
    }

    /// <summary>The browser, not signed in, follows the game's address, signs in and answers the consent.</summary>
    private void SignInAndDecide(Uri authorize, string email, string decision)
    {
        Browser.Go(authorize);
        Browser.Fill("email", email);
        Browser.Fill("password", "secret1");
        Browser.Click("submit");
        Browser.Element(OpenQA.Selenium.By.Id("permissions"));
        Browser.Click(decision);
        Browser.Text("result"); // the game's loopback page
    }

    private static bool Interactable(SessionDevice device, string button) =>
        device.App.Run(() => device.Node(button).RequireComponent<Button>().Interactable);

    [SkippableFact]
    public void Signing_in_from_the_login_page_lands_logged_in_and_the_next_start_logs_in_by_itself()
    {
        Need();
        var (socialId, email) = Browser.SignUp(Server, "Sofia Social");
        var folder = Directory.CreateTempSubdirectory("korvella-social-").FullName;
        string account;
        string token;
        using (var device = new SessionDevice(server, folder))
        {
            device.Open();
            device.Tap("SocialButton");
            var authorize = AuthorizeOpened(device);
            Assert.StartsWith(new Uri(Server, "social/oauth/authorize").ToString(), authorize.ToString());
            Assert.Contains("code_challenge_method=S256", authorize.Query);
            Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", authorize.Query);
            // While the browser has it, the page says so and its buttons wait.
            Assert.True(device.Shown("SocialSignIn"));
            Assert.False(Interactable(device, "SocialButton"));
            Assert.False(Interactable(device, "GuestButton"));

            Browser.Forget(Server);
            SignInAndDecide(authorize, email, "allow");
            Assert.Equal("You are signed in. You can close this tab and return to Korvella.", Browser.Text("result"));

            device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu opens");
            device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the profile is loaded");
            Assert.Equal("Sofia Social", device.Profile.Name);
            // The new account is named after the social name, whichever answer came first.
            Assert.Equal("Sofia Social", device.Profile.Data.GetPlayerName());
            Assert.Equal(socialId, device.Profile.SocialId);
            Assert.Equal(AccountService.SocialKind, device.App.Preferences.Get(DeviceOptions.LoggedType));
            Assert.Equal(BuildSettings.InitCoinsCountSocial, device.Profile.Data.GetCoins());
            Assert.Equal(ProfileRecord.SocialAvatar, device.Profile.Data.GetAvatarIndex());
            Assert.Equal(socialId, device.Profile.Data.Table![AccountService.SocialIdKey]);
            Assert.StartsWith(new Uri(Server, "social/picture/").ToString(), device.Profile.AvatarUrl);
            device.WaitUntil(() => device.Profile.Avatar != null, "the social picture is downloaded");
            Assert.Same(device.Profile.Avatar, device.Profile.SocialAvatar);
            Assert.True(device.SocialSignIn!.LoggedIn);
            account = device.Accounts!.AccountId;
            token = device.App.Run(() => device.SocialSignIn!.Social!.CurrentAccessToken!.TokenString);
            // The token sits in the credential store; the log never shows it.
            Assert.Contains(token, device.Credentials.Get(CredentialSocialTokenStore.Name));
            Assert.DoesNotContain(device.App.Log.Recent, line => line.Contains(token, StringComparison.Ordinal));
        }

        // Nothing on the device's disk holds the token in the clear (the credential file is encrypted).
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(token, File.ReadAllText(file));

        // The next start: the stored kind signs in by itself, without the browser, into the same account.
        using (var again = new SessionDevice(server, folder))
        {
            again.Open();
            Assert.True(again.Shown("Splash"));
            again.WaitUntil(() => again.Profiles?.ProfileLoaded == true, "the stored social login is done");
            Assert.Equal(account, again.Accounts!.AccountId);
            Assert.Equal("Sofia Social", again.Profile.Name);
            Assert.Empty(again.Host.Backend.OpenedUrls);

            // Logging out forgets the social sign-in with the rest of the device's login.
            again.App.Run(() => again.Accounts!.LogOut());
            again.Host.Step(3);
            Assert.Null(again.Credentials.Get(CredentialSocialTokenStore.Name));
            Assert.True(again.Shown("LoginPage"));
        }

        Directory.Delete(folder, recursive: true);
    }

    [SkippableTheory]
    [InlineData("deny in the browser")]
    [InlineData("cancel in the game")]
    public void A_refused_or_cancelled_sign_in_gives_the_login_buttons_back(string how)
    {
        Need();
        var (_, email) = Browser.SignUp(Server, "Carl Cancel");
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("SocialButton");
        var authorize = AuthorizeOpened(device);
        if (how == "cancel in the game")
        {
            device.Tap("Cancel");
        }
        else
        {
            Browser.Forget(Server);
            SignInAndDecide(authorize, email, "deny");
            Assert.Equal("The sign-in was cancelled. You can close this tab and return to Korvella.",
                Browser.Text("result"));
        }

        device.WaitUntil(() => !device.Shown("SocialSignIn"), "the sign-in notice goes");
        Assert.True(device.Shown("LoginPage"));
        Assert.True(Interactable(device, "SocialButton"));
        Assert.True(Interactable(device, "GuestButton"));
        Assert.Equal("", device.App.Preferences.Get(DeviceOptions.LoggedType));
        Assert.Equal("", device.Accounts!.AccountId);
        Assert.Contains(device.App.Log.Recent, line => line.Contains("User cancelled login"));

        // The buttons work again: a guest login goes through.
        device.Tap("GuestButton");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest login after the cancel");
        Assert.Equal(AccountService.Guest, device.App.Preferences.Get(DeviceOptions.LoggedType));
    }

    [SkippableFact]
    public void Linking_from_the_menu_pays_its_reward_once_and_keeps_the_guest_account()
    {
        Need();
        var (socialId, email) = Browser.SignUp(Server, "Lina Link");
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu opens");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest profile is loaded");
        device.Host.Step(2);
        var account = device.Accounts!.AccountId;
        var links = 0;
        device.App.Run(() => device.Accounts!.Linked += () => links++);
        Assert.True(device.Shown("LinkAccount"));

        // A link refused in the browser changes nothing: still a guest, no reward, the button stays.
        device.Tap("LinkAccount");
        Browser.Forget(Server);
        SignInAndDecide(AuthorizeOpened(device), email, "deny");
        device.WaitUntil(() => !device.SocialSignIn!.SigningIn, "the refused link is over");
        device.Idle(TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, links);
        Assert.Equal(BuildSettings.InitCoinsCountGuest, device.Profile.Data.GetCoins());
        Assert.Equal(AccountService.Guest, device.App.Preferences.Get(DeviceOptions.LoggedType));
        Assert.True(device.Shown("LinkAccount"));

        device.Tap("LinkAccount");
        var authorize = AuthorizeOpened(device);
        // Linking keeps the menu (no login page or splash comes back) under the browser notice.
        Assert.Equal(LoginScreens.MenuScene, device.App.Screens.CurrentName);
        Assert.True(device.Shown("SocialSignIn"));
        Browser.Forget(Server);
        SignInAndDecide(authorize, email, "allow");
        device.WaitUntil(() => links == 1, "the account is linked");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene && !device.Shown("LinkAccount"),
            "the menu shows the linked account");

        Assert.Equal(account, device.Accounts!.AccountId);
        // The server pays the bonus; the header shows the balance read back from it.
        device.WaitUntil(() => device.Profile.Data.GetCoins()
                               == BuildSettings.InitCoinsCountGuest + BuildSettings.CoinsForSocialLink,
            "the link bonus shows");
        Assert.Equal("Lina Link", device.Profile.Name);
        Assert.Equal(AccountService.SocialKind, device.App.Preferences.Get(DeviceOptions.LoggedType));

        // Linking again (the browser is still signed in, so only the consent is asked) pays nothing more.
        device.App.Run(() => device.SocialSignIn!.FBLinkAccount());
        var again = AuthorizeOpened(device);
        Browser.Go(again);
        Browser.Click("allow");
        Browser.Text("result");
        device.WaitUntil(() => links == 2, "the second link is done");
        device.Idle(TimeSpan.FromMilliseconds(300));
        Assert.Equal(BuildSettings.InitCoinsCountGuest + BuildSettings.CoinsForSocialLink,
            device.Profile.Data.GetCoins());
        var stored = device.Profiles!.Backend.GetUserDataAsync(account).WaitAsync(TimeSpan.FromSeconds(10))
            .GetAwaiter().GetResult();
        Assert.Equal(ProfileRecord.Number(BuildSettings.InitCoinsCountGuest + BuildSettings.CoinsForSocialLink),
            stored[ProfileRecord.CoinsKey]);
        Assert.Equal(socialId, stored[AccountService.SocialIdKey]);

        // Signing in socially on another device now reaches the linked account, coins and all.
        using var other = SocialDevice(email);
        Assert.Equal(account, other.Accounts!.AccountId);
        Assert.Equal(BuildSettings.InitCoinsCountGuest + BuildSettings.CoinsForSocialLink,
            other.Profile.Data.GetCoins());
        Assert.Equal("Lina Link", other.Profile.Name);
        Assert.False(other.Shown("LinkAccount"));
    }

    /// <summary>A device signed in socially through the login page, in the menu with its profile.</summary>
    private SessionDevice SocialDevice(string email)
    {
        var device = new SessionDevice(server);
        device.Open();
        device.Tap("SocialButton");
        var authorize = AuthorizeOpened(device);
        Browser.Forget(Server);
        SignInAndDecide(authorize, email, "allow");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene
                               && device.Profiles?.ProfileLoaded == true, "the social login reaches the menu");
        device.Host.Step(2);
        return device;
    }

    [SkippableFact]
    public void Social_friends_who_do_not_play_are_invited_by_app_request_and_a_link_share_pays_its_reward()
    {
        Need();
        var (ivoId, ivoEmail) = Browser.SignUp(Server, "Ivo Invited");
        var (_, adaEmail) = Browser.SignUp(Server, "Ada Asker");
        Browser.Befriend(Server, adaEmail, ivoId, ivoEmail);
        using var device = SocialDevice(adaEmail);
        var coins = device.Profile.Data.GetCoins();

        device.Tap("FriendsButton");
        FriendRow? row = null;
        device.WaitUntil(() =>
        {
            row = device.App.FindLive<FriendsList>()?.Rows.FirstOrDefault(r => r.NameText.Content == "Ivo Invited");
            return row is { Node.ActiveInHierarchy: true };
        }, "the invitable friend is listed");
        Assert.Equal(ivoId, row!.AccountId);
        device.Host.Tap(row.Node.FindDescendant("InviteFriendButton")!);
        device.WaitUntil(() => device.Profile.Data.GetCoins() == coins + BuildSettings.RewardCoinsForFriendInvite,
            "the invitation reward is paid");

        // The invitation is on Ivo's requests page.
        Browser.SignIn(Server, ivoEmail);
        Browser.Go(new Uri(Server, "social/requests"));
        var request = Browser.Element(OpenQA.Selenium.By.CssSelector("#requests li"));
        Assert.Equal("Ada Asker", request.FindElement(OpenQA.Selenium.By.ClassName("from")).Text);
        Assert.Equal(BuildSettings.SocialInviteMessage,
            request.FindElement(OpenQA.Selenium.By.ClassName("message")).Text);

        device.App.Run(() => device.SocialSignIn!.ShareLink());
        device.WaitUntil(() => device.Profile.Data.GetCoins()
                               == coins + BuildSettings.RewardCoinsForFriendInvite
                               + BuildSettings.RewardCoinsForSocialShare, "the share reward is paid");
        Assert.Contains(device.App.Log.Recent, line => line.Contains("ShareLink success!"));
    }
}
