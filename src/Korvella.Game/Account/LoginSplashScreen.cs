/*
 * Builds the login screen's nodes and connects them to the SocialLogin manager, which outlives the
 * screen. Build is registered as the screen's builder and runs again on a reload, so what must
 * last for the run is fetched or made through Ensure calls, while pages, dialogs and buttons are
 * made afresh. The finished widgets go to the manager in one LoginScreenParts record.
 * PrivacyConsent on the root then decides whether the main content and the start-up node come on,
 * and only the start-up node's LoginSplashController picks the splash or the login page and
 * reports the screen as started.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;

namespace Korvella.Game.Account;

/// <summary>
/// "LoginSplash": the privacy notice on the first start, the splash while a stored login runs, the login
/// page (guest, e-mail, social), the e-mail login, registration and reset dialogs, and the
/// connection-lost dialog that stays for the whole run. The online session (and its services) is made here.
/// </summary>
public static class LoginSplashScreen
{
    public const string Name = LoginScreens.LoginSplash;
    public const string LoginErrorText = "Wrong e-mail or password";

    public static void Register(Korvella.Engine.App app) => app.Screens.Register(Name, Build);

    /// <summary>
    /// The order matters: the connection-lost dialog exists before anything may show it, the
    /// manager exists before the dialogs whose buttons call it, and the content is switched off
    /// only after it has been wired.
    /// </summary>
    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var root = ctx.Root;
        app.TargetFrameRate = 60;
        EnsureConnectionLost(app);
        // Only the NoNetwork flag of the result counts here; a null result fails the pattern and
        // reads as false.
        var noNetwork = OnlineClients.Resolve(app, out _) is { NoNetwork: true };
        var session = OnlineSession.Ensure(app);
        Backdrop.Paint(root);
        // True only when there is no session and a hosted server exists whose address is still
        // pending. With no hosted server at all it is false, so no reload timer is started.
        var starting = session == null && app.FindSingle<OnlineServer>() is { Address.IsCompleted: false };
        // The lookup is repeated to get a non-null variable for the timer's lambda; starting
        // already implies that it succeeds.
        if (starting && app.FindSingle<OnlineServer>() is { } server)
        {
            // The server this app hosts is still starting: the screen is built again once it is up.
            app.Scheduler.Every(0.1, 0.1, () =>
            {
                if (server.Address.IsCompleted)
                    app.Screens.Reload();
            }, "WaitForServer", root);
        }


        // Title, pages and login dialogs all hang under this node, so the consent gate can switch
        // them together. The privacy notice goes under the root instead, as it must show while
        // this node is off.
        var main = root.Fill("MainContent");
        BuildTitle(main);
        var splash = BuildSplash(main, out var loading);
        var loginPage = BuildLoginPage(main, out var guest, out var email, out var social, out var guestCoins,
            out var socialCoins);

        // The manager lives for the whole run; this screen's widgets replace the last screen's.
        var fb = SocialLogin.Ensure(app);
        // The login page is built before the manager is fetched, so its three buttons get their
        // listeners here.
        guest.AddListener(fb.GuestLogin);
        social.AddListener(fb.FBLoginWithoutLink);
        email.AddListener(fb.IDLoginButtonPressed);

        var emailLogin = BuildEmailLogin(main, fb);
        var register = BuildRegister(main, fb);
        var reset = BuildReset(main, fb);
        // Comes after every page and dialog is built, since the record carries them all. Without a
        // session the accounts argument is null, and the two flags tell the manager whether a
        // server is still starting or no network was found.
        fb.Attach(new LoginScreenParts(splash, loginPage, loading, guest, social, emailLogin, register, reset),
            session == null ? null : IAccounts.Of(app), starting, noNetwork);
        // Passes a builder, not a finished notice. The notice is placed under the manager's own
        // node rather than this screen's root.
        fb.KeepBrowserWaiting(() => BuildBrowserWaiting(fb.Node, fb));

        // A node apart from the main content, because LoginSplashController's Start calls
        // LoginScreenStarted, which lets the automatic login run. PrivacyConsent turns both on
        // together.
        var scripts = root.AddChild("StartScripts");
        scripts.AddComponent(new LoginSplashController(fb, splash, loginPage, loading, social.Node, guestCoins,
            socialCoins));

        var privacy = BuildPrivacyNotice(root, out var accept, out var link);
        // Sits on the root, which stays on, so that its Start can run while the content and the
        // start-up node are off. On either of those it could not switch them on.
        var gate = root.AddComponent(new PrivacyConsent(privacy, main, scripts));
        accept.AddListener(gate.PressToPlay);
        link.AddListener(gate.OpenLink);
        // Off until the gate has looked at the consent, so nothing starts a login before it.
        main.SetActive(false);
        scripts.SetActive(false);
        if (session == null)
            app.Log.Warn("No server is reachable yet: online play is not available.");
        // Without any network the server cannot be reached: say so at once rather than after a login fails.
        if (noNetwork)
            ConnectionLostController.Current?.ShowDialog();
        // Escape where no dialog is open to go back from asks to quit.
        QuitPrompt.Build(root);
        if (ctx.Option("open") is { } open)
            OpenOnStart(app, root, fb, open);
        // Any given value except exactly "false" turns autoplay on; without the option the flag
        // keeps its earlier value.
        if (ctx.Option("autoplay") is { } auto && auto != "false")
            app.Single<LoginStart>().AutoPlay = true;
    }

    public const string BrowserWaitingText =
        "Sign in on the page that opened in your web browser and allow Korvella.";

    /// <summary>The notice while the system browser has the social sign-in; its button gives the sign-in up.</summary>
    private static Node BuildBrowserWaiting(Node root, SocialLogin fb)
    {
        // Cancel is the notice's back choice, so going back gives up the sign-in just as the
        // button does.
        var notice = Dialog.BuildParts(root, "SocialSignIn", "Sign in with your browser", BrowserWaitingText,
            new Dialog.Choice("Cancel", "CANCEL", Palette.Red, fb.CancelSignIn, IsBack: true));
        var card = notice.Card;
        var message = notice.Message.Node;
        // Positions are centres, so the message covers 150 to 320 down the card and leaves room
        // for the 76 high spinner, which covers 352 to 428.
        message.Position = new Vector2(message.Position.X, 235);
        message.Size = new Vector2(message.Size.X, 170);
        var spinner = card.Place("Waiting", new Vector2(card.Size.X / 2, 390), new Vector2(76));
        spinner.Shape(ShapeKind.Ring, Palette.Text.WithAlpha(0.25f), thickness: 10);
        // Same size as the faint ring and centred at half of it, 38 of 76, so the bright part runs
        // exactly along the ring.
        var arc = spinner.ShapeChild("Arc", new Vector2(38), new Vector2(76), ShapeKind.Ring, Palette.Accent);
        arc.RequireComponent<Image>().Thickness = 10;
        arc.RequireComponent<Image>().FillAmount = 0.3f;
        arc.AddComponent(new Spinner { RotationsPerMinute = 60 });
        return notice.Window;
    }

    /// <summary>
    /// The title box spans 280 to 480 and the subtitle 480 to 560, so they meet without
    /// overlapping; making either taller needs a new position.
    /// </summary>
    private static void BuildTitle(Node root)
    {
        root.LabelChild("Title", new Vector2(540, 380), new Vector2(1000, 200), "KORVELLA", 150, Palette.Accent,
            FontWeight.Black).Shadow = new Vector2(0, 8);
        root.LabelChild("Subtitle", new Vector2(540, 520), new Vector2(1000, 80), "Ludo with friends, online", 50,
            Palette.Text.WithAlpha(0.8f));
    }

    /// <summary>
    /// Left off; LoginSplashController turns the splash on when a login kind is stored. The loading
    /// ring is handed out separately because that controller also switches it by itself.
    /// </summary>
    private static Node BuildSplash(Node root, out Node loading)
    {
        var splash = root.Place("Splash", new Vector2(540, 1100), new Vector2(1080, 700));
        loading = splash.Place("Loading", new Vector2(540, 250), new Vector2(220));
        loading.Shape(ShapeKind.Ring, Palette.Text.WithAlpha(0.25f), thickness: 22);
        var arc = loading.ShapeChild("Arc", new Vector2(110), new Vector2(220), ShapeKind.Ring, Palette.Accent);
        var arcImage = arc.RequireComponent<Image>();
        arcImage.Thickness = 22;
        arcImage.FillAmount = 0.3f;
        // Sixty rotations a minute is one full turn each second.
        arc.AddComponent(new Spinner { RotationsPerMinute = 60 });
        splash.LabelChild("Message", new Vector2(540, 480), new Vector2(900, 90), "Logging in...", 56, Palette.Text);
        splash.SetActive(false);
        return splash;
    }

    /// <summary>
    /// Left off until LoginSplashController finds no stored login kind. The buttons are 180 high
    /// and 230 apart, which leaves gaps of 50.
    /// </summary>
    private static Node BuildLoginPage(Node root, out Button guest, out Button email, out Button social,
        out Text guestCoins, out Text socialCoins)
    {
        var page = root.Place("LoginPage", new Vector2(540, 1200), new Vector2(1080, 1000));
        page.LabelChild("Prompt", new Vector2(540, 60), new Vector2(900, 80), "How do you want to play?", 54,
            Palette.Text.WithAlpha(0.9f));
        guest = page.ButtonChild("GuestButton", new Vector2(540, 250), new Vector2(820, 180), "PLAY AS GUEST",
            Palette.Green, null, 60);
        guestCoins = CoinBadge(guest.Node);
        email = page.ButtonChild("EmailButton", new Vector2(540, 480), new Vector2(820, 180), "E-MAIL ACCOUNT", Palette.Blue,
            null, 60);
        social = page.ButtonChild("SocialButton", new Vector2(540, 710), new Vector2(820, 180), "SOCIAL LOGIN",
            Palette.PanelLight, null, 60);
        socialCoins = CoinBadge(social.Node);
        page.SetActive(false);
        return page;
    }

    /// <summary>The starting bonus of a login kind, on its button's corner.</summary>
    private static Text CoinBadge(Node button)
    {
        // Centred 40 inside the right edge and on the top edge. On an 820 wide button the centre
        // is 780 and the badge reaches 895, so it sticks out by 75 at the side and by half its
        // height above.
        var badge = button.Place("Bonus", new Vector2(button.Size.X - 40, 0), new Vector2(230, 80));
        badge.Shape(ShapeKind.RoundedRectangle, Palette.Accent, 36);
        // The second call hangs on the coin, not the badge, so the rim's 25 is the middle of the
        // 50 wide coin.
        badge.ShapeChild("Coin", new Vector2(40, 40), new Vector2(50), ShapeKind.Circle, Palette.Yellow)
            .ShapeChild("Rim", new Vector2(25), new Vector2(34), ShapeKind.Ring, Palette.TextDark.WithAlpha(0.4f));
        // Starts empty; LoginSplashController writes the bonus amount when it starts.
        return badge.LabelChild("Coins", new Vector2(135, 40), new Vector2(160, 70), "", 42, Palette.TextDark,
            FontWeight.Black);
    }

    private static EmailLoginParts BuildEmailLogin(Node root, SocialLogin fb)
    {
        var form = FormCard.Build(root, "EmailLoginDialog", "E-mail login", 1120);
        var email = form.Field("Email", "E-mail", "you@example.com");
        var password = form.Field("Password", "Password", "your password", password: true);
        var error = form.Hint("Error", Palette.Red.Lerp(Color.White, 0.35f));
        // The wording is fixed here, so the record hands on just the hint's node, to be shown or
        // hidden.
        error.Content = LoginErrorText;
        // Buttons come back in the order given, so index 0 is CLOSE. Putting another button first
        // would make that one the back action.
        form.Buttons(("Close", "CLOSE", Palette.PanelLight, fb.CloseLoginDialog),
            ("Login", "LOG IN", Palette.Green, fb.LogInWithEmail))[0].IsBack = true;
        form.Link("Register", "No account yet? Register", fb.ShowRegisterDialog);
        form.Link("Forgot", "Forgot your password?", fb.ShowForgetPasswordDialog);
        return new EmailLoginParts(form.Node, email, password, error.Node);
    }

    private static RegisterParts BuildRegister(Node root, SocialLogin fb)
    {
        var form = FormCard.Build(root, "RegisterDialog", "Register", 1120);
        var email = form.Field("Email", "E-mail", "you@example.com");
        var password = form.Field("Password", "Password (6 characters or more)", "a new password",
            password: true);
        var nickname = form.Field("Nickname", "Nickname", "the name others see", limit: 20);
        var error = form.Hint("Error", Palette.Red.Lerp(Color.White, 0.35f));
        form.Buttons(("Close", "CLOSE", Palette.PanelLight, fb.CloseRegisterDialog),
            ("Register", "REGISTER", Palette.Green, fb.RegisterWithEmail))[0].IsBack = true;
        // Hands on the Text itself, unlike the e-mail login, because the line has to say what was
        // refused this time.
        return new RegisterParts(form.Node, email, password, nickname, error);
    }

    private static ResetParts BuildReset(Node root, SocialLogin fb)
    {
        var form = FormCard.Build(root, "ResetPasswordDialog", "Reset password", 720);
        var email = form.Field("Email", "E-mail of your account", "you@example.com");
        var result = form.Hint("Result", Palette.Text, 110);
        form.Buttons(("Close", "CLOSE", Palette.PanelLight, fb.CloseForgetPasswordDialog),
            ("Send", "SEND MAIL", Palette.Green, fb.ResetPassword))[0].IsBack = true;
        // The result line has no content yet; its Text is handed on so that the answer can be
        // written into it.
        return new ResetParts(form.Node, email, result);
    }

    /// <summary>
    /// Both handlers are empty because PrivacyConsent takes the finished notice in its constructor;
    /// Build adds the real listeners afterwards.
    /// </summary>
    private static Node BuildPrivacyNotice(Node root, out Button accept, out Button link)
    {
        var form = FormCard.Build(root, "PrivacyNotice", "Your privacy", 1180);
        form.Paragraph("Text",
            "Korvella keeps an account for you on the game server: your player name, coins, statistics and " +
            "friends. Matches send your moves to the other players at the table, and the game keeps a log of " +
            "errors so they can be fixed.\n\nTap ACCEPT to agree and play.",
            600);
        // ACCEPT first, so Tab reaches it before the link under it.
        var buttons = form.Buttons(("Accept", "ACCEPT", Palette.Green, () => { }));
        accept = buttons[0];
        link = form.Link("Policy", "Read the privacy policy", () => { });
        // PrivacyConsent's Start shows it only when the stored consent value is 1.
        form.Node.SetActive(false);
        return form.Node;
    }

    private static void OpenOnStart(Korvella.Engine.App app, Node root, SocialLogin fb, string open)
    {
        // The first five entries of LoginStart.Choices count as login dialogs. Another value, such
        // as "friends", is kept for the menu and opens nothing here.
        if (!LoginStart.IsLoginDialog(open))
        {
            app.Single<LoginStart>().MenuChoice = open;
            return;
        }

        // The social sign-in needs the server: a screen built while it still starts waits for the next one.
        if (open == "social" && fb.ServerStarting)
            return;
        // After the consent gate has run, as a player's tap would.
        app.Scheduler.After(0.2, () =>
        {
            switch (open)
            {
                case "email":
                    fb.IDLoginButtonPressed();
                    break;
                // The e-mail dialog is opened first, since registration is reached through its
                // link; reset does the same.
                case "register":
                    fb.IDLoginButtonPressed();
                    fb.ShowRegisterDialog();
                    break;
                case "reset":
                    fb.IDLoginButtonPressed();
                    fb.ShowForgetPasswordDialog();
                    break;
                case "social":
                    fb.FBLoginWithoutLink();
                    break;
                // Only "connection-lost" gets here, as the check above lets no other unlisted
                // value through. A new login dialog needs its own case or it would show this one.
                default:
                    ConnectionLostController.Current?.ShowDialog();
                    break;
            }
        }, "OpenOnStart", root);
    }

    /// <summary>The connection-lost dialog, made once and kept across every screen.</summary>
    private static void EnsureConnectionLost(Korvella.Engine.App app)
    {
        // Build runs again on a reload; without this check each run would add another persistent
        // dialog.
        if (ConnectionLostController.Current != null)
            return;
        var holder = new Node("ConnectionLost") { Size = Korvella.Engine.App.CanvasSize };
        app.MakePersistent(holder);
        // The buttons need the controller and the controller needs the finished dialog, so the
        // lambdas capture this variable and read it only when pressed, after the last line has set
        // it.
        ConnectionLostController? controller = null;
        var quit = new Dialog.Choice("Quit", "QUIT", Palette.Red, () => controller!.CloseApp());
        var retry = new Dialog.Choice("Retry", "RETRY", Palette.Blue, () => controller!.Retry());
        // On a server from the settings the player can always go back to the built-in one from here.
        var settingsServer = ServerChoice.Of(app) is { CanGoBack: true };
        var text = settingsServer ? ConnectionLostController.SettingsServerText(app) : ServerRefusal.ConnectionText;
        var dialog = settingsServer
            ? Dialog.BuildParts(holder, "Dialog", ServerRefusal.ConnectionTitle, text, quit, retry,
                new Dialog.Choice("BuiltIn", "BUILT-IN", Palette.Green, () => controller!.UseBuiltInServer()))
            : Dialog.BuildParts(holder, "Dialog", ServerRefusal.ConnectionTitle, text, quit, retry);
        controller = holder.AddComponent(new ConnectionLostController(dialog, text));
    }
}
