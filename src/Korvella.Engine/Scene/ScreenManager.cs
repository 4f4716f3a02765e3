namespace Korvella.Engine.Scene;

/// <summary>What a screen builder receives: the empty root and the options it was opened with.</summary>
public sealed record ScreenContext(App App, Node Root, string Name, IReadOnlyDictionary<string, string> Options)
{
    public string? Option(string key) => Options.GetValueOrDefault(key);

    /// <summary>
    /// Gives the screen a landscape layout: in a window wider than tall its canvas turns landscape and
    /// <paramref name="arrange"/> moves the parts the builder returned (see <see cref="CanvasLayout"/>). A screen
    /// that registers none keeps the portrait canvas, with bars, in any window.
    /// </summary>
    public void OnLayout(Action<CanvasLayout> arrange)
    {
        ArgumentNullException.ThrowIfNull(arrange);
        App.Screens.LayoutFor(Root).Add(arrange);
    }
}

/// <summary>
/// Screens by name. Loading one takes effect at the end of the frame: the current tree is destroyed
/// and the builder fills a fresh root. Persistent nodes are not part of any screen and stay.
/// </summary>
public sealed class ScreenManager
{
    private readonly App _app;
    private readonly Dictionary<string, Action<ScreenContext>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, string>, string?>> _optionChecks =
        new(StringComparer.Ordinal);
    private (string Name, IReadOnlyDictionary<string, string> Options)? _pending;
    private CanvasLayout? _layout;

    internal ScreenManager(App app)
    {
        _app = app;
    }

    public Node? Root { get; private set; }
    public string? CurrentName { get; private set; }
    public IReadOnlyDictionary<string, string> CurrentOptions { get; private set; } = new Dictionary<string, string>();
    public bool IsLoadPending => _pending != null;

    /// <summary>The current screen's layout for both orientations, or null when it has only the portrait one.</summary>
    public CanvasLayout? Layout => _layout;

    internal CanvasLayout LayoutFor(Node root)
    {
        if (!ReferenceEquals(root, Root))
            throw new InvalidOperationException("A layout is registered while its screen is built.");
        return _layout ??= new CanvasLayout();
    }

    public void Register(string name, Action<ScreenContext> builder) => _builders[name] = builder;

    /// <summary>
    /// Registers what a screen accepts as options from outside (a command line): the check returns null
    /// when the options are fine, else a sentence saying what is wrong.
    /// </summary>
    public void RegisterOptionCheck(string name, Func<IReadOnlyDictionary<string, string>, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _optionChecks[name] = check;
    }

    /// <summary>
    /// What is wrong with opening <paramref name="name"/> with <paramref name="options"/>, or null when nothing
    /// is (a screen without a check takes any options).
    /// </summary>
    public string? CheckOptions(string name, IReadOnlyDictionary<string, string> options)
    {
        if (!_builders.ContainsKey(name))
            return $"there is no screen called '{name}'.";
        return _optionChecks.TryGetValue(name, out var check) ? check(options) : null;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Opens a screen at the end of this frame (a later call in the same frame wins).</summary>
    public void Load(string name, IReadOnlyDictionary<string, string>? options = null)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No screen is registered as '{name}'.", nameof(name));
        _pending = (name, options ?? new Dictionary<string, string>());
    }

    /// <summary>
    /// Opens a screen at once rather than at the end of the frame: the desktop start-up builds the first
    /// screen while the window opens. Run it as the app's own work (<see cref="App.Run(System.Action)"/>).
    /// </summary>
    public void LoadNow(string name, IReadOnlyDictionary<string, string>? options = null)
    {
        Load(name, options);
        ApplyPending();
    }

    /// <summary>Reloads the current screen with its options.</summary>
    public void Reload()
    {
        if (CurrentName != null)
            Load(CurrentName, CurrentOptions);
    }

    internal void ApplyPending()
    {
        if (_pending is not { } next)
            return;
        _pending = null;
        Root?.Destroy();
        _layout = null;
        // Every screen is built on the portrait canvas; a landscape layout moves its parts afterwards.
        var root = new Node(next.Name) { Anchor = default, Pivot = default, Size = Rendering.Viewport.PortraitCanvas };
        _app.AttachRoot(root);
        Root = root;
        CurrentName = next.Name;
        CurrentOptions = next.Options;
        _builders[next.Name](new ScreenContext(_app, root, next.Name, next.Options));
        _app.FitCanvas();
    }
}
