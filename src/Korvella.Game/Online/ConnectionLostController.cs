using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Online;

/// <summary>
/// The connection-lost dialog: made with the first screen and kept for the whole run. It shows when a
/// guest or social login (or a link) fails, or when no server can be reached at start; its one button
/// quits the app.
/// </summary>
/// <param name="dialog">The dialog's card (with its shade), hidden until shown.</param>
public sealed class ConnectionLostController(Node? dialog) : Component
{
    /// <summary>The running app's dialog while it lives.</summary>
    public static ConnectionLostController? Current => Korvella.Engine.App.RequireCurrent.FindLive<ConnectionLostController>();

    protected override void Awake() => App.SetSingle(this);

    public bool IsShown => dialog is { ActiveSelf: true };

    public void ShowDialog()
    {
        if (dialog == null)
            return;
        dialog.SetActive(true);
        dialog.BringToFront();
        Node.BringToFront();
    }

    public void CloseApp() => App.Quit();

    /// <summary>Forgets the server address of the settings and goes on with the built-in server.</summary>
    public void UseBuiltInServer()
    {
        dialog?.SetActive(false);
        ServerChoice.Of(App)?.UseBuiltIn(App);
    }

    /// <summary>The dialog's text while the app plays on the server of the settings.</summary>
    public static string SettingsServerText(Korvella.Engine.App app) =>
        "Korvella cannot reach the game server at " +
        (app.FindSingle<OnlineServer>()?.AddressIfReady is { } a ? ServerAddress.Shown(a) : "?") +
        ". Play on the built-in server, or quit and try again later.";

    /// <summary>Removes the dialog (logout makes a new one with the next login screen).</summary>
    public void destroy()
    {
        App.ClearSingle(this);
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
