using Korvella.Engine;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// The dialog layer kept for the whole run: a persistent node above every screen that holds the
/// dialogs any screen may show (the not-enough-coins dialog, short notices). The first one made in an
/// app is its <see cref="instance"/>; a second copy removes its own node.
/// </summary>
public sealed class DialogLayer : Component
{
    public const string NodeName = "DialogGUI";

    private static readonly AppLocal<DialogLayer?> Instance = new((DialogLayer?)null);

    /// <summary>The running app's dialog layer, or null before the first menu made one.</summary>
    public static DialogLayer? instance
    {
        get => Instance.Value is { IsDestroyed: false } kept ? kept : null;
        private set => Instance.Value = value;
    }

    /// <summary>The not-enough-coins dialog of this layer.</summary>
    public Node? NotEnoughCoins { get; init; }

    /// <summary>Shows the shared not-enough-coins dialog, on top of whatever is open.</summary>
    public static void ShowNotEnoughCoins()
    {
        if (instance?.NotEnoughCoins is not { IsDestroyed: false } shown)
            return;
        shown.SetActive(true);
        shown.BringToFront();
    }

    /// <summary>A short notice with one button ("Coins added" and the like), with its title and message.</summary>
    public DialogParts? Notice { get; init; }

    /// <summary>The app's layer; <paramref name="build"/> makes it on a new persistent node when none lives.</summary>
    public static DialogLayer Ensure(App app, Func<Node, DialogLayer> build)
    {
        if (app.Run(() => instance) is { } existing)
            return existing;
        var node = new Node(NodeName) { Size = App.CanvasSize, FillsParent = true };
        app.MakePersistent(node);
        return app.Run(() => build(node));
    }

    protected override void Awake()
    {
        if (instance is { } kept && !ReferenceEquals(kept, this))
        {
            Node.Destroy();
            return;
        }

        instance = this;
    }

    private Node? _screen;
    private (string Title, string Message)? _nextScreenNotice;

    /// <summary>
    /// A notice is up, or waits for the next screen: something the player is being told, which an
    /// interstitial must not cover.
    /// </summary>
    public bool NoticeUp => _nextScreenNotice != null || Notice?.Window is { ActiveInHierarchy: true };

    protected override void Update(float deltaTime)
    {
        // A dialog belongs to the screen it was opened on: a new screen starts with none open.
        if (ReferenceEquals(_screen, App.Screens.Root))
            return;
        _screen = App.Screens.Root;
        NotEnoughCoins?.SetActive(false);
        Notice?.Window.SetActive(false);
        if (_nextScreenNotice is not { } next)
            return;
        _nextScreenNotice = null;
        ShowNotice(next.Title, next.Message);
    }

    /// <summary>
    /// A notice for the screen about to come (the one a leave goes to): it shows once that screen is up,
    /// instead of being put away with the dialogs of the screen before.
    /// </summary>
    public void ShowNoticeOnNextScreen(string title, string message)
    {
        _screen = App.Screens.Root;
        _nextScreenNotice = (title, message);
    }

    public void ShowNotice(string title, string message)
    {
        if (Notice == null)
            return;
        Notice.Title.Content = title;
        Notice.Message.Content = message;
        Notice.Window.SetActive(true);
        Notice.Window.BringToFront();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance.Value, this))
            instance = null;
    }
}
