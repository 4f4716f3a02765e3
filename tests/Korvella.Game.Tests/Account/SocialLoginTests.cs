/*
 * Follows the social login manager from the opening of the login screen to a user switch, and
 * checks what a start does when it cannot log in by itself. Each test builds a SessionDevice on
 * the shared server and puts stored preferences, credentials or clients in place before calling
 * Open, because the automatic login acts on them at start. The tests then read the screen, the
 * account id and the manager to see which path was taken.
 */
using Korvella.Engine.Components;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Online;
using Korvella.Game.Table;
using Korvella.Game.Tests.Online;
using Korvella.Platform.Social;
using Korvella.Rules;

namespace Korvella.Game.Tests.Account;

/// <summary>The login manager's life over a run, and its entry into public matchmaking.</summary>
public sealed class SocialLoginTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void One_manager_lives_from_the_login_screen_through_the_menu_until_the_user_switches()
    {
        using var device = new SessionDevice(server);
        device.Open();
        var first = device.SocialSignIn!;
        Assert.NotNull(first);
        Assert.Same(device.Node(SocialLogin.NodeName), first.Node);
        device.Tap("GuestButton");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu is open");
        // The same object must survive the change of scene, not merely another one of the same
        // type.
        Assert.Same(first, device.SocialSignIn);
        Assert.False(first.IsDestroyed);

        // From the menu: the waiting screen opens with its back button and the device sits at a table.
        device.App.Run(() =>
        {
            TableChoice.Current.Type = MyGameType.TwoPlayer;
            TableChoice.Current.Mode = MyGameMode.Classic;
            // The upper bound of Next is exclusive, so the fee lies between 1001 and 90999.
            TableChoice.Current.Fee = 1000 + Random.Shared.Next(1, 90000);
            TableChoice.Current.JoinedByCode = false;
            RandomTable.Start(device.App);
        });
        device.WaitUntil(() => device.Rooms!.RoomClient!.InRoom, "the device sits at a public table");
        Assert.True(device.Shown("MatchPlayers"));

        // Switching users removes it; the login screen that follows makes one new manager.
        device.App.Run(() => device.Accounts!.SwitchUser());
        device.Host.Step(3);
        Assert.True(first.IsDestroyed);
        Assert.Equal(LoginScreens.LoginSplash, device.App.Screens.CurrentName);
        var second = device.SocialSignIn!;
        Assert.NotSame(first, second);
        // Counts over all nodes, since the check for a different object would still pass if a
        // second manager had been left beside it.
        Assert.Single(device.App.AllNodes, n => n.Name == SocialLogin.NodeName);
        // The automatic login of the stored kind runs again for the new session.
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the stored guest login ran again");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu is open again");
        Assert.Same(second, device.SocialSignIn);
    }

    [Fact]
    public void No_network_at_start_shows_the_connection_lost_dialog_and_logs_in_to_nothing()
    {
        using var device = new SessionDevice(server);
        var real = device.App.FindSingle<OnlineClients>()!;
        device.App.SetSingle(new OnlineClients
        {
            Backend = real.Backend, Rooms = real.Rooms, Chat = real.Chat, Credentials = real.Credentials,
            Social = real.Social, Server = new Uri("http://192.0.2.10:7350/"), NetworkAvailable = () => false,
        });
        // A stored guest kind would normally log in at start. Without it, the empty account id
        // below would prove nothing about the missing network.
        device.App.Preferences.Set(DeviceOptions.LoggedType, AccountService.Guest);
        device.Open();
        Assert.True(device.ConnectionLost!.IsShown);
        // Gives a login started by mistake time to show itself before the id is checked.
        device.Idle(TimeSpan.FromMilliseconds(300));
        Assert.Equal("", device.Accounts!.AccountId);
        Assert.Equal(LoginScreens.LoginSplash, device.App.Screens.CurrentName);
    }

    /// <summary>
    /// Three ways to have the social kind stored without a usable token: nothing saved, a token
    /// that ran out an hour ago, and stored text that is not valid JSON. All must end on the login
    /// page, and the damaged one must not stop the start.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("expired")]
    [InlineData("damaged")]
    public void A_stored_social_kind_without_a_live_sign_in_shows_the_login_page(string stored)
    {
        using var device = new SessionDevice(server);
        device.App.Preferences.Set(DeviceOptions.LoggedType, AccountService.SocialKind);
        var tokens = new CredentialSocialTokenStore(device.Credentials);
        if (stored == "expired")
            tokens.Save(new SocialAccessToken("someone", ["public_profile"], "old-token",
                DateTimeOffset.UtcNow.AddHours(-1)));
        // Written straight to the credentials under the store's own name, because Save takes a
        // token object and could not produce broken text.
        if (stored == "damaged")
            device.Credentials.Set(CredentialSocialTokenStore.Name, "{not json");
        device.Open();
        device.Idle(TimeSpan.FromMilliseconds(200));
        Assert.True(device.Shown("LoginPage"));
        Assert.False(device.Shown("Splash"));
        Assert.True(device.App.Run(() => device.Node("SocialButton").RequireComponent<Button>().Interactable));
        Assert.False(device.SocialSignIn!.LoggedIn);
        Assert.Equal("", device.Accounts!.AccountId);
        // No browser page may open by itself; the player has to press the social button, which is
        // why it is checked to be usable above.
        Assert.Empty(device.Host.Backend.OpenedUrls);
    }
}
