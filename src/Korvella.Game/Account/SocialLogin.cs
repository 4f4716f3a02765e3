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

    private IAccounts? _accounts;
    private LoginScreenParts? _screen;
    private bool _serverStarting;
    private bool _noNetwork;

    /// <summary>
    /// The notice over whatever screen is up while the system browser has the social sign-in (the login
    /// page's or the menu's link); it lives on this manager's node, made with the first login screen.
    /// </summary>
    private Node? _browserWaiting;

    /// <summary>The app's own server is still starting: the screen is built again once it is up.</summary>
    public bool ServerStarting => _serverStarting;

    private Node? SplashPage => _screen?.Splash;
    private Node? LoginPage => _screen?.LoginPage;
    private Node? Loading => _screen?.Loading;
    private Node? EmailLoginDialog => _screen?.EmailLogin.Dialog;
    private Node? RegisterDialog => _screen?.Register.Dialog;
    private Node? ResetDialog => _screen?.Reset.Dialog;
    private Button? GuestLoginButton => _screen?.Guest;
    private Button? SocialLoginButton => _screen?.Social;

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

    /// <summary>
    /// A login screen was built: its widgets replace the last screen's, with the session's accounts (none
    /// when no server is reachable yet), whether the app's own server still starts and whether there is
    /// no network at all.
    /// </summary>
    public void Attach(LoginScreenParts screen, IAccounts? accounts, bool serverStarting, bool noNetwork)
    {
        _screen = screen;
        _accounts = accounts;
        _serverStarting = serverStarting;
        _noNetwork = noNetwork;
    }

    /// <summary>Makes the browser notice with <paramref name="build"/> unless this manager holds one already.</summary>
    public void KeepBrowserWaiting(Func<Node> build)
    {
        if (_browserWaiting is not { IsDestroyed: false })
            _browserWaiting = build();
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
        if (LoginState.Current.AutoLoginRan || _noNetwork)
            return;
        // Without a session yet (the app's own server still starting) the login waits for the screen
        // that is built once the server is up.
        if (_accounts != null)
            LoginState.Current.AutoLoginRan = true;
        ReportAppStart();
        InitSession();
    }

    /// <summary>Starts the login the device used last time, if any.</summary>
    public void InitSession()
    {
        App.Log.Info("FbManager init session");
        var kind = App.Preferences.Get(DeviceOptions.LoggedType);
        if (_accounts == null)
        {
            // No server to log in to: say so when a login was due; else the login page waits for a tap.
            if (kind.Length > 0 && !_serverStarting)
                ConnectionLostController.Current?.ShowDialog();
            return;
        }

        switch (kind)
        {
            case AccountService.SocialKind:
                ResumeSocialLogin();
                break;
            case AccountService.Guest:
                ShowLoading();
                _accounts.LoginAsGuest();
                break;
            case AccountService.EmailAccount:
                ShowLoading();
                LogInWithEmail();
                break;
        }
    }

    public void GuestLogin()
    {
        if (_accounts == null)
        {
            ConnectionLostController.Current?.ShowDialog();
            return;
        }

        Loading?.SetActive(true);
        _accounts.LoginAsGuest();
        AnalyticsContainer.Of(App).LoginasGeust();
    }

    public void IDLoginButtonPressed()
    {
        LoginPage?.SetActive(false);
        EmailLoginDialog?.SetActive(true);
    }

    public void ShowRegisterDialog()
    {
        EmailLoginDialog?.SetActive(false);
        RegisterDialog?.SetActive(true);
    }

    public void ShowForgetPasswordDialog()
    {
        ResetDialog?.SetActive(true);
        EmailLoginDialog?.SetActive(false);
    }

    /// <summary>The e-mail login dialog's log-in button (and the automatic e-mail login): the stored account wins.</summary>
    public void LogInWithEmail()
    {
        if (_accounts == null)
            return;
        var form = _screen?.EmailLogin;
        form?.Error.SetActive(false);
        var loginPage = LoginPage;
        _accounts.LoginWithEmail(form?.Email.Value ?? "", form?.Password.Value ?? "",
            () => loginPage?.SetActive(false), () => form?.Error.SetActive(true));
    }

    /// <summary>The registration dialog's register button.</summary>
    public void RegisterWithEmail()
    {
        if (_accounts == null)
            return;
        var form = _screen?.Register;
        var loginPage = LoginPage;
        form?.Error.Node.SetActive(false);
        _accounts.Register(form?.Email.Value ?? "", form?.Password.Value ?? "", form?.Nickname.Value ?? "",
            () => loginPage?.SetActive(false), text => ShowLine(form?.Error, text));
    }

    /// <summary>The reset dialog's send button: the recovery mail to the address typed.</summary>
    public void ResetPassword()
    {
        if (_accounts == null)
            return;
        var form = _screen?.Reset;
        form?.Result.Node.SetActive(false);
        _accounts.ResetPassword(form?.Email.Value ?? "", text => ShowLine(form?.Result, text));
    }

    private static void ShowLine(Text? line, string text)
    {
        if (line == null)
            return;
        line.Content = text;
        line.Node.SetActive(true);
    }

    public void CloseLoginDialog()
    {
        if (_screen?.EmailLogin is { } form)
        {
            form.Error.SetActive(false);
            form.Email.Value = "";
            form.Password.Value = "";
        }

        LoginPage?.SetActive(true);
        EmailLoginDialog?.SetActive(false);
    }

    public void CloseRegisterDialog()
    {
        if (_screen?.Register is { } form)
        {
            form.Email.Value = "";
            form.Password.Value = "";
            form.Nickname.Value = "";
            form.Error.Node.SetActive(false);
        }

        LoginPage?.SetActive(true);
        RegisterDialog?.SetActive(false);
    }

    public void CloseForgetPasswordDialog()
    {
        if (_screen?.Reset is { } form)
        {
            form.Email.Value = "";
            form.Result.Node.SetActive(false);
        }

        ResetDialog?.SetActive(false);
        LoginPage?.SetActive(true);
    }

    /// <summary>The loading page; a no-op once the login screen is gone (the manager outlives it).</summary>
    public void ShowLoading()
    {
        Show(LoginPage, false);
        Show(EmailLoginDialog, false);
        Show(RegisterDialog, false);
        Show(SplashPage, true);
    }

    /// <summary>The accounts the screen handed over, or the app's current ones.</summary>
    private IAccounts? Accounts()
    {
        if (_accounts is not null and not Component { IsDestroyed: true })
            return _accounts;
        return _accounts = IAccounts.Of(App);
    }

    public void Remove()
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
