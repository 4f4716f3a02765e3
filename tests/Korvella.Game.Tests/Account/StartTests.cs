/*
 * Checks what a device does before anyone is logged in: the privacy notice must hold back the
 * login and store nothing until it is accepted, and a fresh device that has consented lands on the
 * login page. Apart from the address theory, each test builds its own SessionDevice against the
 * class's shared SessionServer. Consent and stored preferences are set before Open, so that the
 * start already finds them.
 */
using Korvella.Engine.Input;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Account;

/// <summary>The privacy notice before anything runs, and the login page a fresh device shows.</summary>
public sealed class StartTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void First_start_shows_the_notice_and_logs_in_only_after_acceptance()
    {
        using var device = new SessionDevice(server, consent: false);
        // A stored login kind would log in at once; the notice holds it back.
        device.App.Preferences.Set(DeviceOptions.LoggedType, AccountService.Guest);
        device.Open();
        Assert.True(device.Shown("PrivacyNotice"));
        Assert.False(device.Shown("MainContent"));
        // The wait gives a login that had slipped past the notice time to finish; checked at once,
        // the empty account id would prove little.
        device.Idle(TimeSpan.FromMilliseconds(300));
        Assert.Equal("", device.Accounts!.AccountId);

        device.Tap("Accept");
        Assert.False(device.Shown("PrivacyNotice"));
        Assert.Equal(PrivacyConsent.Accepted, device.App.Preferences.Get(DeviceOptions.Private));
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest login after consent");
    }

    [Fact]
    public void Tab_on_the_notice_reaches_accept_first_and_the_link_opens_the_servers_privacy_page()
    {
        using var device = new SessionDevice(server, consent: false);
        device.Open();

        device.Host.PressKey(Key.Tab);
        Assert.Equal("Accept", device.App.Focus.Current?.Node.Name);
        device.Host.PressKey(Key.Tab);
        Assert.Equal("Policy", device.App.Focus.Current?.Node.Name);
        device.Host.PressKey(Key.Enter);

        // Single fails on no address as well as on two, so Enter has to open the page exactly
        // once.
        var opened = Assert.Single(device.Host.Backend.OpenedUrls);
        Assert.Equal(new Uri(server.BaseAddress, "privacy"), new Uri(opened));
        Assert.True(device.Shown("PrivacyNotice"));
    }

    /// <summary>
    /// The base address may end in a slash, carry a path or have neither: the path "korvella/" is
    /// kept, and a bare host still gets its slash before "privacy".
    /// </summary>
    public static TheoryData<string, string> ServerAddresses => new()
    {
        { "http://127.0.0.1:8080/", "http://127.0.0.1:8080/privacy" },
        { "http://games.example.org/korvella/", "http://games.example.org/korvella/privacy" },
        { "https://games.example.org", "https://games.example.org/privacy" },
    };

    [Theory]
    [MemberData(nameof(ServerAddresses))]
    public void The_privacy_page_is_under_the_servers_own_address(string server, string page) =>
        Assert.Equal(page, PrivacyConsent.PolicyAddress(new Uri(server)));

    [Fact]
    public void Escape_on_the_notice_quits_without_storing_anything()
    {
        using var device = new SessionDevice(server, consent: false);
        device.Open();
        device.Host.PressKey(Key.Escape);
        Assert.True(device.App.QuitRequested);
        // Asks for the key and not its value, because a value read back could be a default.
        Assert.False(device.App.Preferences.HasKey(DeviceOptions.Private.Key));
    }

    [Fact]
    public void A_fresh_device_shows_the_login_page_with_each_kinds_bonus()
    {
        using var device = new SessionDevice(server);
        device.Open();
        Assert.True(device.Shown("LoginPage"));
        Assert.False(device.Shown("Splash"));
        // Both buttons have a "Coins" descendant, so the search starts at the button.
        Assert.Equal("5000", device.Node("GuestButton").FindDescendant("Coins")!
            .RequireComponent<Korvella.Engine.Components.Text>().Content);
        Assert.Equal("20000", device.Node("SocialButton").FindDescendant("Coins")!
            .RequireComponent<Korvella.Engine.Components.Text>().Content);
        device.Idle(TimeSpan.FromMilliseconds(200));
        Assert.Equal("", device.Accounts!.AccountId);
    }
}
