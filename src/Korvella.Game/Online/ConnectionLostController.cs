using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// The connection-lost dialog: made with the first screen and kept for the whole run. It shows when a
/// guest or social login (or a link, or the realtime token) fails, or when no server can be reached at
/// start. A server that could not be reached gets the connection text; a server that refused gets its
/// reason (<see cref="ServerRefusal"/>). RETRY tries what failed again, QUIT quits the app.
/// </summary>
/// <param name="parts">The dialog (with its shade), hidden until shown; its title and text are rewritten.</param>
/// <param name="connectionText">What the dialog says when the server cannot be reached.</param>
public sealed class ConnectionLostController(DialogParts? parts, string connectionText) : Component
{
    private Action? _retry;

    /// <summary>The running app's dialog while it lives.</summary>
    public static ConnectionLostController? Current => Korvella.Engine.App.RequireCurrent.FindLive<ConnectionLostController>();

    protected override void Awake() => App.SetSingle(this);

    public bool IsShown => parts?.Window is { ActiveSelf: true };

    /// <summary>The text shown now.</summary>
    public string Text => parts?.Message.Content ?? "";

    /// <summary>
    /// The server cannot be reached. RETRY runs <paramref name="retry"/>, or, without one, starts the login
    /// screen again.
    /// </summary>
    public void ShowDialog(Action? retry = null) => Show(ServerRefusal.ConnectionTitle, connectionText, retry);

    /// <summary>A request failed with <paramref name="error"/>: its reason (or the connection text), and RETRY.</summary>
    public void ShowFailure(BackendError error, Action? retry = null)
    {
        var (title, text) = ServerRefusal.Describe(error);
        Show(title, title == ServerRefusal.ConnectionTitle ? connectionText : text, retry);
    }

    private void Show(string title, string text, Action? retry)
    {
        if (parts == null)
            return;
        _retry = retry;
        parts.Title.Content = title;
        parts.Message.Content = text;
        parts.Window.SetActive(true);
        parts.Window.BringToFront();
        Node.BringToFront();
    }

    /// <summary>The RETRY button: the dialog goes and what failed is tried again.</summary>
    public void Retry()
    {
        var retry = _retry;
        _retry = null;
        parts?.Window.SetActive(false);
        if (retry != null)
        {
            retry();
            return;
        }

        // Nothing in particular failed (no server at start, a connection that never came up): the login
        // screen is built again, which logs in with the stored kind. The built-in server is looked for again.
        if (App.FindSingle<OnlineServer>() is { IsEmbedded: true } server && server.Address.IsFaulted
            && server.FindAgain())
            App.SetSingle<OnlineClients>(null);
        if (IAccounts.Of(App) is { } accounts)
            accounts.SwitchUser();
        else
            App.Screens.Load(ScreenNames.LoginSplash);
    }

    public void CloseApp() => App.Quit();

    /// <summary>Forgets the server address of the settings and goes on with the built-in server.</summary>
    public void UseBuiltInServer()
    {
        parts?.Window.SetActive(false);
        ServerChoice.Of(App)?.UseBuiltIn(App);
    }

    /// <summary>The dialog's text while the app plays on the server of the settings.</summary>
    public static string SettingsServerText(Korvella.Engine.App app) =>
        "Korvella cannot reach the game server at " +
        (app.FindSingle<OnlineServer>()?.AddressIfReady is { } a ? ServerAddress.Shown(a) : "?") +
        ". Try again, play on the built-in server, or quit.";

    /// <summary>Removes the dialog (logout makes a new one with the next login screen).</summary>
    public void destroy()
    {
        App.ClearSingle(this);
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
