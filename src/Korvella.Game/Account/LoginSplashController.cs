using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;

namespace Korvella.Game.Account;

/// <summary>
/// The login splash: the starting bonus of each kind on its button, and the splash page when a login
/// kind is stored (the automatic login follows), else the login page.
/// </summary>
public sealed class LoginSplashController : Component
{
    /// <summary>The run's login manager, told when this screen starts so the automatic login can run.</summary>
    public SocialLogin? facebookManager;
    public Node? splashCanvas;
    public Node? loginCanvas;
    public Node? loading;
    public Node? facebookButton;
    public Text? guestCoinsText;
    public Text? facebookCoinsText;

    protected override void Start()
    {
        if (facebookButton is not { ActiveSelf: true })
            loading?.SetActive(true);
        if (facebookCoinsText != null)
            facebookCoinsText.Content = ProfileRecord.Number(BuildSettings.initCoinsCountSocial);
        if (guestCoinsText != null)
            guestCoinsText.Content = ProfileRecord.Number(BuildSettings.initCoinsCountGuest);
        var stored = App.Preferences.Get(DeviceOptions.LoggedType).Length > 0;
        splashCanvas?.SetActive(stored);
        loginCanvas?.SetActive(!stored);
        facebookManager?.LoginScreenStarted();
    }
}
