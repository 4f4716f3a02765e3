using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// The dialog layer kept for the whole run: a persistent node above every screen that holds the
/// dialogs any screen may show (the not-enough-coins dialog, short notices, the question asked before a tap
/// that costs coins). The first one made in an app is its <see cref="instance"/>; a second copy removes its
/// own node.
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

    /// <summary>What the not-enough-coins dialog says of a table whose entry fee is more than the coins.</summary>
    public const string TableNeedsMoreCoins =
        "This table needs more coins than you have. Watch a video or visit the shop.";

    /// <summary>The not-enough-coins dialog of this layer.</summary>
    public Node? NotEnoughCoins { get; init; }

    /// <summary>The not-enough-coins dialog's message, which says what the coins were short for.</summary>
    public Text? NotEnoughCoinsMessage { get; init; }

    /// <summary>Shows the shared not-enough-coins dialog for a table's entry fee, on top of whatever is open.</summary>
    public static void ShowNotEnoughCoins() => ShowNotEnoughCoins(TableNeedsMoreCoins);

    /// <summary>Shows the shared not-enough-coins dialog with <paramref name="message"/>, on top of whatever is open.</summary>
    public static void ShowNotEnoughCoins(string message)
    {
        if (instance is not { NotEnoughCoins: { IsDestroyed: false } shown } layer)
            return;
        if (layer.NotEnoughCoinsMessage != null)
            layer.NotEnoughCoinsMessage.Content = message;
        shown.SetActive(true);
        shown.BringToFront();
    }

    /// <summary>
    /// The question asked before a tap that costs coins or ends something: its title and message, CANCEL and
    /// the button that goes ahead (its caption set by each question).
    /// </summary>
    public DialogParts? Confirmation { get; init; }

    private Action? _onConfirm;

    /// <summary>The confirmation is up, waiting for the player's answer.</summary>
    public bool Asking => _onConfirm != null && Confirmation?.Window is { ActiveInHierarchy: true };

    /// <summary>
    /// Asks <paramref name="message"/> on top of whatever is open; <paramref name="onConfirm"/> runs only if the
    /// player presses <paramref name="confirmCaption"/>. A new question replaces one still open.
    /// </summary>
    public void Ask(string title, string message, string confirmCaption, Action onConfirm)
    {
        if (Confirmation == null)
            return;
        _onConfirm = onConfirm;
        Confirmation.Title.Content = title;
        Confirmation.Message.Content = message;
        Confirmation.Choices[1].Caption.Content = confirmCaption;
        Confirmation.Window.SetActive(true);
        Confirmation.Window.BringToFront();
    }

    /// <summary>The confirmation's go-ahead: it closes, and what it asked about is done.</summary>
    public void Confirm()
    {
        var confirmed = _onConfirm;
        CloseQuestion();
        confirmed?.Invoke();
    }

    /// <summary>The confirmation's CANCEL (and Escape): it closes and nothing is done.</summary>
    public void CloseQuestion()
    {
        _onConfirm = null;
        Confirmation?.Window.SetActive(false);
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

    /// <summary>
    /// A dialog or notice is up: the layer's own (a notice, the not-enough-coins dialog) or a screen's dialog
    /// it was given to watch (an invitation). Nothing else (an ad) may cover the screen meanwhile.
    /// </summary>
    public bool DialogUp =>
        NoticeUp || NotEnoughCoins is { ActiveInHierarchy: true } || Watched.Value.Any(IsOpen);

    private static readonly AppLocal<List<Node>> Watched = new(() => []);

    /// <summary>
    /// Counts a screen's own dialog (one that asks or tells the player something, as an invitation does)
    /// among the layer's while it is open; it is forgotten once its node is gone.
    /// </summary>
    public static void Watch(Node window)
    {
        var watched = Watched.Value;
        watched.RemoveAll(n => n.IsDestroyed);
        if (!watched.Contains(window))
            watched.Add(window);
    }

    private static bool IsOpen(Node window) => window is { IsDestroyed: false, ActiveInHierarchy: true };

    protected override void Update(float deltaTime)
    {
        // A dialog belongs to the screen it was opened on: a new screen starts with none open.
        if (ReferenceEquals(_screen, App.Screens.Root))
            return;
        _screen = App.Screens.Root;
        NotEnoughCoins?.SetActive(false);
        Notice?.Window.SetActive(false);
        CloseQuestion();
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
