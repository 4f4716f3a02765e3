using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;

namespace Korvella.Game.Session;

/// <summary>
/// The login screen's controller: the automatic login of the stored kind once per run, the guest and
/// e-mail buttons, and the switches between the login page, its three dialogs and the loading page.
/// </summary>
public sealed class FacebookManager : Component
{
    public PlayFabManager? playFabManager;
    public Node? splashCanvas;
    public Node? loginCanvas;
    public Node? idLoginDialog;
    public Node? idRegisterDialog;
    public Node? forgetPasswordDialog;
    public InputField? loginEmail;
    public InputField? loginPassword;
    public Node? loginInvalidEmailorPassword;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public Node? registerInvalidInput;
    public InputField? resetPasswordEmail;
    public Node? resetPasswordInformationText;
    public Node? loading;
    public Button? guestLoginButton;
    public Button? facebookLoginButton;

    /// <summary>The app's own server is still starting: the screen is built again once it is up.</summary>
    public bool serverStarting;

    /// <summary>A notice for the social button until the social sign-in screen exists.</summary>
    public Node? socialUnavailable;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.facebookManager = this;
        App.Log.Info("FBManager start");
        if (gm.logged)
            return;
        // Without a session yet (the app's own server still starting) the login waits for the screen
        // that is built once the server is up.
        if (playFabManager != null)
            gm.logged = true;
        initSession();
    }

    /// <summary>Starts the login the device used last time, if any.</summary>
    public void initSession()
    {
        App.Log.Info("FbManager init session");
        var kind = App.Preferences.Get(DeviceOptions.LoggedType);
        if (playFabManager == null)
        {
            // No server to log in to: say so when a login was due; else the login page waits for a tap.
            if (kind.Length > 0 && !serverStarting)
                GameManager.Instance.connectionLost?.showDialog();
            return;
        }

        switch (kind)
        {
            case PlayFabManager.Guest:
                showLoadingCanvas();
                playFabManager.Login();
                break;
            case PlayFabManager.EmailAccount:
                showLoadingCanvas();
                playFabManager.LoginWithEmailAccount();
                break;
        }
    }

    public void GuestLogin()
    {
        if (playFabManager == null)
        {
            GameManager.Instance.connectionLost?.showDialog();
            return;
        }

        loading?.SetActive(true);
        playFabManager.Login();
        GameServices.Of(App).Analytics.LoginasGeust();
    }

    /// <summary>The social button. TODO SOCIAL: the in-game sign-in of our social network comes with its screen.</summary>
    public void FBLoginWithoutLink() => socialUnavailable?.SetActive(true);

    public void IDLoginButtonPressed()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(true);
    }

    public void showRegisterDialog()
    {
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(true);
    }

    public void showForgetPasswordDialog()
    {
        forgetPasswordDialog?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseLoginDialog()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        if (loginEmail != null)
            loginEmail.Value = "";
        if (loginPassword != null)
            loginPassword.Value = "";
        loginCanvas?.SetActive(true);
        idLoginDialog?.SetActive(false);
    }

    public void CloseRegisterDialog()
    {
        if (regiterEmail != null)
            regiterEmail.Value = "";
        if (registerPassword != null)
            registerPassword.Value = "";
        if (registerNickname != null)
            registerNickname.Value = "";
        registerInvalidInput?.SetActive(false);
        loginCanvas?.SetActive(true);
        idRegisterDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        if (resetPasswordEmail != null)
            resetPasswordEmail.Value = "";
        resetPasswordInformationText?.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    public void showLoadingCanvas()
    {
        loginCanvas?.SetActive(false);
        idLoginDialog?.SetActive(false);
        idRegisterDialog?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    public void destroy()
    {
        var gm = GameManager.Instance;
        if (ReferenceEquals(gm.facebookManager, this))
            gm.facebookManager = null;
        if (!Node.IsDestroyed)
            Node.Destroy();
    }

    protected override void OnDestroy()
    {
        var gm = GameManager.Instance;
        if (ReferenceEquals(gm.facebookManager, this))
            gm.facebookManager = null;
    }
}
