using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;

namespace Korvella.Game.Account;

/// <summary>
/// The login splash: the starting bonus of each kind on its button, and the splash page when a login
/// kind is stored (the automatic login follows), else the login page.
/// </summary>
/// <param name="signIn">The run's login manager, told when this screen starts so the automatic login can run.</param>
public sealed class LoginSplashController(
    SocialLogin? signIn,
    Node? splash,
    Node? loginPage,
    Node? loading,
    Node? socialButton,
    Text? guestCoins,
    Text? socialCoins) : Component
{
    protected override void Start()
    {
        if (socialButton is not { ActiveSelf: true })
            loading?.SetActive(true);
        if (socialCoins != null)
            socialCoins.Content = ProfileRecord.Number(BuildSettings.InitCoinsCountSocial);
        if (guestCoins != null)
            guestCoins.Content = ProfileRecord.Number(BuildSettings.InitCoinsCountGuest);
        var stored = App.Preferences.Get(DeviceOptions.LoggedType).Length > 0;
        splash?.SetActive(stored);
        loginPage?.SetActive(!stored);
        signIn?.LoginScreenStarted();
    }
}
