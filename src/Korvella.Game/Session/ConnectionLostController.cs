using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;

namespace Korvella.Game.Session;

/// <summary>
/// The connection-lost dialog: made with the first screen and kept for the whole run. It shows when a
/// guest or social login (or a link) fails, or when no server can be reached at start; its one button
/// quits the app.
/// </summary>
public sealed class ConnectionLostController : Component
{
    /// <summary>The dialog's card (with its shade), hidden until shown.</summary>
    public Node? dialog;

    protected override void Awake() => GameManager.Instance.connectionLost = this;

    public bool IsShown => dialog is { ActiveSelf: true };

    public void showDialog()
    {
        if (dialog == null)
            return;
        dialog.SetActive(true);
        dialog.BringToFront();
        Node.BringToFront();
    }

    public void closeApp() => App.Quit();

    /// <summary>Removes the dialog (logout makes a new one with the next login screen).</summary>
    public void destroy()
    {
        var gm = GameManager.Instance;
        if (ReferenceEquals(gm.connectionLost, this))
            gm.connectionLost = null;
        if (!Node.IsDestroyed)
            Node.Destroy();
    }
}
