using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Platform.Sharing;
using Korvella.Platform.Social;

namespace Korvella.Game.Sharing;

/// <summary>
/// The share sheet of the desktop: an in-game dialog that copies the text to the clipboard, opens the
/// folder of the attached screenshot, or posts the link to Korvella's social network. One per app; the
/// dialog lives on a persistent layer above the screens, so a screen change does not cut it off.
/// </summary>
public sealed class ShareSheet
{
    public const string LayerName = "ShareLayer";

    private readonly App _app;
    private Node? _layer;

    public ShareSheet(App app)
    {
        _app = app;
    }

    /// <summary>The dialog on the screen, while one is open.</summary>
    public ShareDialog? Open { get; private set; }

    /// <summary>The social network the POST button uses; by default the app's signed-in one, if any.</summary>
    public Func<ISocialNetwork?> Social { get; set; } = () =>
        App.Current is { } app ? SocialLogin.Of(app)?.Social : null;

    /// <summary>How the OPEN FOLDER button shows the screenshot's folder.</summary>
    public IFolderOpener Folders { get; set; } = new SystemFolderOpener();

    /// <summary>Raised with false when the sheet covers the game and true when the game is back.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The app's share sheet, made on first use.</summary>
    public static ShareSheet Of(App app)
    {
        if (app.FindSingle<ShareSheet>() is { } sheet)
            return sheet;
        sheet = new ShareSheet(app);
        app.SetSingle(sheet);
        return sheet;
    }

    /// <summary>
    /// Opens the sheet: body text, file path (may be empty), address, subject, MIME type, chooser flag and
    /// chooser title. A sheet that is open already gives way to the new one.
    /// </summary>
    public void Share(string body, string filePath, string address, string subject, string mimeType, bool chooser,
        string chooserTitle) =>
        Share(new ShareRequest(body, filePath, address, subject, mimeType, chooser, chooserTitle));

    public void Share(ShareRequest request)
    {
        Open?.Close();
        var dialog = ShareDialog.Build(Layer(), request, this);
        Open = dialog;
        dialog.Closed += () =>
        {
            if (Open == dialog)
                Open = null;
            FocusChanged?.Invoke(true);
        };
        FocusChanged?.Invoke(false);
    }

    internal App App => _app;

    private Node Layer()
    {
        if (_layer is not { IsDestroyed: false } layer)
        {
            _layer = layer = new Node(LayerName)
                { Anchor = default, Pivot = default, Size = App.CanvasSize, FillsParent = true };
            _app.MakePersistent(layer);
        }

        layer.BringToFront();
        return layer;
    }
}
