using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.Game.Account;

/// <summary>
/// The login screen's controller and the one entry into public matchmaking. One per app on a node of
/// its own that outlives every screen: each login screen wires its widgets into it when it is built,
/// the automatic login of the stored kind runs once per run, and switching users removes it (the next
/// login screen makes a new one).
/// </summary>
public sealed partial class SocialLogin : Component, ISocialSignIn
{
    public const string NodeName = "SocialLogin";

    public OnlineSession? playFabManager;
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

    /// <summary>No network for the server: the connection-lost dialog is up, nothing logs in.</summary>
    public bool noNetwork;

    /// <summary>
    /// The notice over whatever screen is up while the system browser has the social sign-in (the login
    /// page's or the menu's link); it lives on this manager's node, made with the first login screen.
    /// </summary>
    public Node? browserWaiting;

    /// <summary>The app's manager while it lives.</summary>
    public static SocialLogin? Of(Korvella.Engine.App app) => app.FindLive<SocialLogin>();

    /// <summary>The app's manager, made on its own persistent node when none lives yet.</summary>
    public static SocialLogin Ensure(Korvella.Engine.App app)
    {
        if (Of(app) is { Node.IsDestroyed: false } existing)
            return existing;
        var node = new Node(NodeName) { Size = Korvella.Engine.App.CanvasSize };
        app.MakePersistent(node);
        return node.AddComponent(new SocialLogin());
    }

    protected override void Awake()
    {
        App.Log.Info("FBManager awake");
        Register();
    }

    private void Register()
    {
        App.SetSingle(this);
        App.SetSingle<ISocialSignIn>(this);
    }

    /// <summary>
    /// A login screen is shown (its consent gate let it start): the automatic login of the stored kind,
    /// once per run.
    /// </summary>
    public void LoginScreenStarted()
    {
        Register();
        App.Log.Info("FBManager start");
        if (LoginState.Current.AutoLoginRan || noNetwork)
            return;
        // Without a session yet (the app's own server still starting) the login waits for the screen
        // that is built once the server is up.
        if (playFabManager != null)
            LoginState.Current.AutoLoginRan = true;
        ReportAppStart();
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
                ConnectionLostController.Current?.showDialog();
            return;
        }

        switch (kind)
        {
            case OnlineSession.SocialKind:
                ResumeSocialLogin();
                break;
            case OnlineSession.Guest:
                ShowLoading();
                playFabManager.Login();
                break;
            case OnlineSession.EmailAccount:
                ShowLoading();
                playFabManager.LoginWithEmailAccount();
                break;
        }
    }

    public void GuestLogin()
    {
        if (playFabManager == null)
        {
            ConnectionLostController.Current?.showDialog();
            return;
        }

        loading?.SetActive(true);
        playFabManager.Login();
        AnalyticsContainer.Of(App).LoginasGeust();
    }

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

    /// <summary>The loading page; a no-op once the login screen is gone (the manager outlives it).</summary>
    public void ShowLoading()
    {
        Show(loginCanvas, false);
        Show(idLoginDialog, false);
        Show(idRegisterDialog, false);
        Show(splashCanvas, true);
    }

    /// <summary>The session manager the screen handed over, or the app's current one.</summary>
    public OnlineSession? Session()
    {
        if (playFabManager is { IsDestroyed: false })
            return playFabManager;
        return playFabManager = OnlineSession.Of(App);
    }

    public void destroy()
    {
        App.ClearSingle(this);
        App.ClearSingle<ISocialSignIn>(this);
        if (!Node.IsDestroyed)
            Node.Destroy();
    }

    protected override void OnDestroy()
    {
        App.ClearSingle(this);
        App.ClearSingle<ISocialSignIn>(this);
        EndSocial();
    }
}
