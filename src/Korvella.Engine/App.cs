using System.Collections.Concurrent;
using System.Numerics;
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Input;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Storage;
using Korvella.Engine.Timing;

namespace Korvella.Engine;

/// <summary>
/// One running app ("device"): screens, persistent nodes, scheduler, tweens, input, sound,
/// preferences, clock and random source. Several can live in one process; game code reaches the
/// one whose frame is running through <see cref="Current"/>.
/// </summary>
public sealed class App : IDisposable
{
    [ThreadStatic] private static App? _current;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<object, object?> _locals = [];
    private readonly Dictionary<Type, object> _singles = [];
    private readonly InputFrame _inputFrame = new();
    private readonly List<TriggerArea> _triggers = [];
    private readonly HashSet<(TriggerArea, TriggerArea)> _overlaps = [];
    private readonly List<Component> _updateBuffer = [];
    // Reused every frame, so the trigger pass allocates nothing once the scene is steady.
    private readonly List<TriggerArea> _liveTriggers = [];
    private readonly List<(Vector2 Center, Vector2 HalfExtent, float Radius)> _triggerShapes = [];
    private readonly HashSet<(TriggerArea, TriggerArea)> _overlapsNow = [];
    private readonly List<(TriggerArea, TriggerArea)> _overlapChanges = [];
    private readonly FrameRecording _frame = new();
    private readonly Action<Exception, string> _reportStep;
    private readonly Action<Exception> _reportTween;
    private readonly bool _throwOnError;
    private IPointerTarget? _pressedTarget;
    private long _triggerRegistrations;
    private double _lastTime;
    private double _shakeUntil;
    private string? _pendingCapture;
    private int _targetFrameRate = 60;
    private int _vSyncCount = 1;
    private ImageDownloader? _downloader;

    // The window shows the frame recorded last: it was drawn, or came out the same as the one drawn before.
    private bool _frameShown;

    public App(IBackend backend, IClock clock, AppOptions? options = null)
    {
        options ??= new AppOptions();
        Backend = backend;
        Clock = clock;
        Name = options.Name;
        _throwOnError = options.ThrowOnError;
        _reportStep = (e, name) => Report(e, $"step '{name}'");
        _reportTween = e => Report(e, "tween");
        Paths = options.Paths ?? AppPaths.ForUser();
        Log = new Log(Paths.LogFile, options.LogToConsole, Name.Length > 0 ? $"[{Name}] " : "");
        Random = options.Seed is { } seed ? new Random(seed) : new Random();
        Preferences = new Preferences(Paths.PreferencesFile, Log);
        Scheduler = new Scheduler();
        Tweens = new TweenRunner();
        Input = new InputState();
        Focus = new FocusNavigator(this);
        Screens = new ScreenManager(this);
        PersistentRoot = new Node("Persistent") { Anchor = default, Pivot = default, Size = CanvasSize };
        PersistentRoot.App = this;
        var previous = _current;
        _current = this;
        try
        {
            Audio = new AudioMixer(backend.CreateAudio(this));
        }
        finally
        {
            _current = previous;
        }

        _lastTime = clock.Now;
        Scheduler.MoveTo(clock.Now);
        backend.SetFrameRate(_targetFrameRate, _vSyncCount);
    }

    /// <summary>The portrait canvas every screen is built on (see <see cref="Canvas"/> for the one shown now).</summary>
    public static Vector2 CanvasSize => Viewport.PortraitCanvas;

    /// <summary>
    /// The canvas shown now: landscape while the screen has a landscape layout and the window is wider than
    /// tall, else portrait. The screen's root and the persistent root have its size.
    /// </summary>
    public Vector2 Canvas => Viewport.CanvasOf(Orientation);

    public CanvasOrientation Orientation { get; private set; } = CanvasOrientation.Portrait;

    /// <summary>The app whose frame (or posted work) is running on this thread.</summary>
    public static App? Current => _current;

    public static App RequireCurrent =>
        _current ?? throw new InvalidOperationException("No app is running on this thread (App.Current is null).");

    public string Name { get; }
    public IBackend Backend { get; }
    public IClock Clock { get; }
    public AppPaths Paths { get; }
    public Log Log { get; }
    public Random Random { get; }
    public Preferences Preferences { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; }

    /// <summary>Keyboard focus, Enter to press and Escape as the back key.</summary>
    public FocusNavigator Focus { get; }
    public AudioMixer Audio { get; }
    public ScreenManager Screens { get; }

    /// <summary>Nodes here survive screen changes and are drawn above the screen.</summary>
    public Node PersistentRoot { get; }

    /// <summary>Seconds of app time at the start of this frame.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>
    /// Whether this frame was drawn to the backend. A frame whose drawing comes out call for call the same
    /// as the one the window shows is not (the window rests): everything else in it ran as in any frame.
    /// </summary>
    public bool FrameDrawn { get; private set; }

    /// <summary>How many frames were drawn to the backend.</summary>
    public long FramesDrawn { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Seconds without input after which the app dozes (<see cref="IsDozing"/>).</summary>
    public double DozeAfter { get; set; } = 5;

    /// <summary>App time of the last frame with input: the pointer moved, pressed or was held, a key, typing, the wheel.</summary>
    public double LastInputTime { get; private set; }

    /// <summary>
    /// No input for <see cref="DozeAfter"/> seconds: ambient loops (<see cref="AnimationClip.Ambient"/>) come
    /// to rest, so that a screen nobody touches can stop drawing. Nothing else changes: time, steps, tweens
    /// and every other animation go on.
    /// </summary>
    public bool IsDozing => Time - LastInputTime >= DozeAfter;

    /// <summary>The colour of the bars around the canvas and behind it.</summary>
    public Color ClearColor { get; set; } = Color.Hex("#1b1530");

    public Viewport Viewport => Viewport.For(Backend.WindowSize.X, Backend.WindowSize.Y, Canvas);

    public ImageDownloader Images => _downloader ??= new ImageDownloader(this, SharedHttp.Client);

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Backend.SetFrameRate(_targetFrameRate, _vSyncCount);
        }
    }

    /// <summary>0 = no vertical sync, 1 = wait for every refresh.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            _vSyncCount = value;
            Backend.SetFrameRate(_targetFrameRate, _vSyncCount);
        }
    }

    /// <summary>Raised for an error that a component, step or posted callback threw.</summary>
    public event Action<Exception>? Error;

    // ---- game-facing services ----

    /// <summary>Queues work from any thread; it runs at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>The app's one instance of <typeparamref name="T"/>, created on first use.</summary>
    public T Single<T>() where T : class, new()
    {
        if (!_singles.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            _singles[typeof(T)] = value;
        }

        return (T)value;
    }

    public void SetSingle<T>(T? value) where T : class
    {
        if (value == null)
            _singles.Remove(typeof(T));
        else
            _singles[typeof(T)] = value;
    }

    public T? FindSingle<T>() where T : class => _singles.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>
    /// The registered <typeparamref name="T"/> while it lives: null when none is registered or the registered
    /// one is a component that was destroyed. Views register themselves (often under an interface that a lower
    /// part of the game declares) so that what drives them needs no reference to their type.
    /// </summary>
    public T? FindLive<T>() where T : class => FindSingle<T>() is { } value && value is not Component { IsDestroyed: true }
        ? value : null;

    /// <summary>Removes the registration of <typeparamref name="T"/> if it is <paramref name="value"/>.</summary>
    public void ClearSingle<T>(T value) where T : class
    {
        if (ReferenceEquals(FindSingle<T>(), value))
            _singles.Remove(typeof(T));
    }

    internal T GetLocal<T>(AppLocal<T> key, Func<T> initial)
    {
        if (_locals.TryGetValue(key, out var value))
            return (T)value!;
        var v = initial();
        _locals[key] = v;
        return v;
    }

    internal void SetLocal<T>(AppLocal<T> key, T value) => _locals[key] = value;

    /// <summary>Finds an active or inactive node by name in the current screen, then among the persistent nodes.</summary>
    public Node? Find(string name) => Screens.Root?.FindDescendant(name) ?? PersistentRoot.FindDescendant(name);

    public IEnumerable<Node> AllNodes =>
        (Screens.Root?.SelfAndDescendants() ?? []).Concat(PersistentRoot.SelfAndDescendants());

    /// <summary>Keeps a node across screen changes.</summary>
    public void MakePersistent(Node node) => node.SetParent(PersistentRoot);

    /// <summary>A short shake of the view: the desktop's stand-in for the phone's vibration.</summary>
    public void Vibrate(double seconds = 0.3) => _shakeUntil = Math.Max(_shakeUntil, Time + seconds);

    public bool IsShaking => Time < _shakeUntil;

    /// <summary>Saves a picture of the next drawn frame as a PNG.</summary>
    public void CaptureScreenshot(string path) => _pendingCapture = path;

    public void Quit() => QuitRequested = true;

    public void SetClipboard(string text) => Backend.SetClipboard(text);

    public string GetClipboard() => Backend.GetClipboard();

    public void OpenUrl(string url) => Backend.OpenUrl(url);

    // ---- the frame ----

    /// <summary>
    /// Runs one frame: posted callbacks, input, due steps, components' Update, tweens, trigger
    /// overlaps, draw; then a pending screen change and a pending preferences save. The tree is drawn to a
    /// recording first, and to the backend only when that differs from the frame the window shows
    /// (<see cref="FrameDrawn"/>).
    /// </summary>
    public void RunFrame()
    {
        var previous = _current;
        _current = this;
        try
        {
            var now = Clock.Now;
            DeltaTime = (float)Math.Clamp(now - _lastTime, 0, 0.25);
            _lastTime = now;
            Time = now;
            FrameCount++;
            // Delays asked for by posted work or input count from this frame, not the previous one.
            Scheduler.MoveTo(now);
            Tweens.Frame = FrameCount;

            // A screen asked for before the first frame is built now, so that frame already shows it.
            Screens.ApplyPending();
            // A window resized across the square turns the canvas before this frame's input is mapped.
            FitCanvas();
            RunPosted();
            ProcessInput();
            Scheduler.RunDue(Time, _reportStep);
            UpdateComponents();
            Tweens.Step(DeltaTime, _reportTween);
            UpdateTriggers();
            Audio.Update();
            DrawIfChanged();
            if (_pendingCapture is { } capture)
            {
                _pendingCapture = null;
                CaptureNow(capture);
            }

            Screens.ApplyPending();
            Preferences.AutoSave(Time);
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// Records the frame and draws it when it differs from the one the window shows, the window lost that
    /// one (a resize, a restore, a stand-in drawn), or a capture waits for it.
    /// </summary>
    private void DrawIfChanged()
    {
        FrameDrawn = false;
        var shouldDraw = Backend.ShouldDraw;
        if (!shouldDraw && _pendingCapture == null)
        {
            // Minimised or hidden: what the window showed is gone by the time it is seen again.
            _frameShown = false;
            return;
        }

        Draw(_frame.Begin(Backend.Renderer));
        if (_frame.Changed || !_frameShown || _pendingCapture != null || Backend.LastFrameStale)
        {
            _frame.Replay(Backend.Renderer);
            FrameDrawn = true;
            FramesDrawn++;
        }

        _frameShown = shouldDraw;
    }

    /// <summary>Submits the whole tree to a renderer (used by the frame, and by benchmarks).</summary>
    /// <param name="renderer">Where the calls go.</param>
    /// <param name="recordLayers">
    /// False for a look at the tree that is not a frame (a start-up's rehearsal of the first one): the nodes
    /// that keep their drawing are drawn straight through, and their recordings, which compare each frame
    /// with the one before, are left alone.
    /// </param>
    public void Draw(IRenderer renderer, bool recordLayers = true)
    {
        var viewport = Viewport;
        var toWindow = viewport.CanvasToWindow;
        if (IsShaking)
        {
            var phase = (float)(Time * 60.0);
            toWindow *= Matrix3x2.CreateTranslation(MathF.Sin(phase * 2.3f) * 6f * viewport.Scale,
                MathF.Cos(phase * 1.7f) * 4f * viewport.Scale);
        }

        renderer.BeginFrame(viewport, ClearColor);
        if (Screens.Root != null)
            DrawNode(renderer, Screens.Root, toWindow, 1f, recordLayers);
        DrawNode(renderer, PersistentRoot, toWindow, 1f, recordLayers);
        Focus.DrawRing(renderer, toWindow);
        renderer.EndFrame();
    }

    /// <summary>Runs a callback as this app's current work (tests set up state this way).</summary>
    public void Run(Action action)
    {
        var previous = _current;
        _current = this;
        try
        {
            action();
        }
        finally
        {
            _current = previous;
        }
    }

    public T Run<T>(Func<T> func)
    {
        T result = default!;
        Run(() => { result = func(); });
        return result;
    }

    private void CaptureNow(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            Backend.CaptureTo(path);
            Log.Info($"Screen captured to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Screen capture to {path} failed: {e.Message}");
        }
    }

    private void RunPosted()
    {
        // Only what was queued before this frame started: work posted meanwhile waits a frame.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Report(e, "posted callback");
            }
        }
    }

    private void ProcessInput()
    {
        _inputFrame.Clear();
        var pointerBefore = _inputFrame.PointerWindow;
        Backend.PollInput(_inputFrame);
        if (HasInput(_inputFrame, pointerBefore))
            LastInputTime = Time;
        var viewport = Viewport;
        Input.Load(_inputFrame, viewport);
        var point = Input.PointerCanvas;
        try
        {
            if (Input.PointerPressedThisFrame)
            {
                _pressedTarget = HitTest(point);
                if (_pressedTarget is not InputField && Input.Focused != null)
                    Input.Focused.Blur();
                Focus.OnPointerPressed(_pressedTarget);
                _pressedTarget?.OnPointerDown(point);
            }
            else if (_pressedTarget != null && Input.PointerDown)
            {
                _pressedTarget.OnPointerDrag(point);
            }

            if (Input.PointerReleasedThisFrame && _pressedTarget != null)
            {
                var target = _pressedTarget;
                _pressedTarget = null;
                var node = ((Component)target).Node;
                var inside = node.ActiveInHierarchy && IsHittable(node, point);
                target.OnPointerUp(point, inside);
            }
        }
        catch (Exception e)
        {
            _pressedTarget = null;
            Report(e, "input handler");
        }

        try
        {
            Focus.ProcessKeys();
        }
        catch (Exception e)
        {
            Report(e, "keyboard focus");
        }
    }

    private static bool HasInput(InputFrame frame, Vector2? pointerBefore) =>
        frame.PointerPressed || frame.PointerReleased || frame.PointerHeld || frame.PointerWindow != pointerBefore
        || frame.KeysPressed.Count > 0 || frame.KeysReleased.Count > 0 || frame.KeysHeld.Count > 0
        || frame.TypedText.Length > 0 || frame.WheelDelta != 0;

    /// <summary>The topmost pointer target under a canvas point, in reverse drawing order.</summary>
    public IPointerTarget? HitTest(Vector2 canvasPoint) =>
        HitTest(PersistentRoot, canvasPoint) ?? (Screens.Root is { } root ? HitTest(root, canvasPoint) : null);

    private static IPointerTarget? HitTest(Node node, Vector2 point)
    {
        if (!node.ActiveSelf)
            return null;
        if (node.ClipChildren && !node.ContainsCanvasPoint(point))
            return null;
        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(node.Children[i], point);
            if (hit != null)
                return hit;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget { AcceptsPointer: true } target && components[i].Enabled
                                                                                 && node.ContainsCanvasPoint(point))
                return target;
        }

        return null;
    }

    /// <summary>True when a canvas point is over the node and inside every clipping window above it.</summary>
    internal static bool IsHittable(Node node, Vector2 point)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            if (p.ClipChildren && !p.ContainsCanvasPoint(point))
                return false;
        }

        return node.ContainsCanvasPoint(point);
    }

    /// <summary>
    /// Runs Start on every live component that has not started, as the next frame would before their
    /// first Update. A host calls it while its window opens, so that the first frame has less to do.
    /// </summary>
    public void StartComponents() => RunLiveComponents(update: false);

    private void UpdateComponents() => RunLiveComponents(update: true);

    private void RunLiveComponents(bool update)
    {
        _updateBuffer.Clear();
        if (Screens.Root != null)
            CollectLive(Screens.Root);
        CollectLive(PersistentRoot);
        foreach (var component in _updateBuffer)
        {
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                if (update)
                    component.RunUpdate(DeltaTime);
                else
                    component.RunStart();
            }
            catch (Exception e)
            {
                Report(e, $"{component.GetType().Name} on '{component.Node.Name}'");
            }
        }
    }

    private void CollectLive(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        // Index loops: foreach over the read-only list views would box an enumerator per node.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].Enabled)
                _updateBuffer.Add(components[i]);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            CollectLive(children[i]);
    }

    private void UpdateTriggers()
    {
        var live = _liveTriggers;
        var shapes = _triggerShapes;
        var now = _overlapsNow;
        live.Clear();
        shapes.Clear();
        now.Clear();
        foreach (var area in _triggers)
        {
            if (!area.IsActiveAndEnabled)
                continue;
            live.Add(area);
            // Each area's place on the canvas once per frame, not once per pair.
            shapes.Add(area.WorldShape());
        }

        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var a = live[i];
                var b = live[j];
                if (a.Node == b.Node || !TriggerArea.Overlaps(shapes[i], shapes[j]))
                    continue;
                now.Add(Order(a, b));
            }
        }

        var changes = _overlapChanges;
        try
        {
            changes.Clear();
            foreach (var pair in _overlaps)
            {
                if (!now.Contains(pair))
                    changes.Add(pair);
            }

            foreach (var pair in changes)
            {
                _overlaps.Remove(pair);
                pair.Item1.RaiseExit(pair.Item2);
                pair.Item2.RaiseExit(pair.Item1);
            }

            changes.Clear();
            foreach (var pair in now)
            {
                if (!_overlaps.Contains(pair))
                    changes.Add(pair);
            }

            foreach (var pair in changes)
            {
                _overlaps.Add(pair);
                pair.Item1.RaiseEnter(pair.Item2);
                pair.Item2.RaiseEnter(pair.Item1);
            }
        }
        catch (Exception e)
        {
            Report(e, "trigger handler");
        }
        finally
        {
            // Nothing of this frame's areas is held on to until the next one.
            live.Clear();
            changes.Clear();
        }
    }

    // Each pair is kept once, in the order the two areas were first registered (hash codes can collide).
    private static (TriggerArea, TriggerArea) Order(TriggerArea a, TriggerArea b) =>
        a.RegistrationOrder <= b.RegistrationOrder ? (a, b) : (b, a);

    internal void RegisterTrigger(TriggerArea area)
    {
        if (_triggers.Contains(area))
            return;
        if (area.RegistrationOrder == 0)
            area.RegistrationOrder = ++_triggerRegistrations;
        _triggers.Add(area);
    }

    internal void UnregisterTrigger(TriggerArea area) => _triggers.Remove(area);

    private static void DrawNode(IRenderer renderer, Node node, Matrix3x2 parent, float alpha, bool recordLayers)
    {
        if (!node.ActiveSelf)
            return;
        var matrix = node.LocalMatrix * parent;
        alpha *= node.Alpha;
        if (alpha <= 0.002f)
            return;
        if (node.CacheDrawing && recordLayers)
        {
            var layer = node.Layer ??= new DrawLayer();
            DrawContent(layer.BeginRecording(renderer), node, matrix, alpha, recordLayers);
            layer.EndRecording();
            renderer.DrawLayer(layer);
            return;
        }

        DrawContent(renderer, node, matrix, alpha, recordLayers);
    }

    private static void DrawContent(IRenderer renderer, Node node, Matrix3x2 matrix, float alpha, bool recordLayers)
    {
        var context = new DrawContext(renderer, matrix, alpha);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i].Enabled)
                drawable.Draw(context);
        }

        if (node.ClipChildren)
            renderer.PushClip(Matrix3x2.CreateTranslation(node.RectOrigin) * matrix, node.Size);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(renderer, children[i], matrix, alpha, recordLayers);
        if (node.ClipChildren)
            renderer.PopClip();
    }

    internal void AttachRoot(Node root) => root.App = this;

    /// <summary>
    /// Turns the canvas to the window's orientation when the screen has a landscape layout (and back to
    /// portrait when it has none), resizing the screen's and the persistent root and laying the screen out.
    /// </summary>
    internal void FitCanvas()
    {
        var window = Backend.WindowSize;
        // A minimised window has no size to follow: the canvas stays as it was.
        if (window.X <= 0 || window.Y <= 0)
            return;
        var layout = Screens.Layout;
        var wanted = layout != null && window.X > window.Y ? CanvasOrientation.Landscape : CanvasOrientation.Portrait;
        Orientation = wanted;
        var canvas = Canvas;
        PersistentRoot.Size = canvas;
        if (Screens.Root is { } root)
            root.Size = canvas;
        if (layout == null || layout.Orientation == wanted)
            return;
        try
        {
            layout.Apply(wanted);
        }
        catch (Exception e)
        {
            Report(e, "screen layout");
        }
    }

    internal void OnNodeDestroyed(Node node)
    {
        Scheduler.CancelOwnedBy(node);
        Tweens.CancelFor(node);
        if (Input.Focused?.Node == node)
            Input.Focused = null;
        if (_pressedTarget is Component c && c.Node == node)
            _pressedTarget = null;
    }

    private void Report(Exception e, string where)
    {
        Log.Error($"Error in {where}: {e}");
        try
        {
            Error?.Invoke(e);
        }
        catch (Exception again)
        {
            // A listener that throws must not turn one handled error into a crash of the frame.
            Log.Error($"Error in an error listener: {again}");
        }

        if (_throwOnError)
            throw new InvalidOperationException($"Error in {where}: {e.Message}", e);
    }

    public void Dispose()
    {
        Run(() =>
        {
            Screens.Root?.Destroy();
            PersistentRoot.Destroy();
        });
        Preferences.Save();
        Log.Dispose();
    }

    private static class SharedHttp
    {
        // One client for the process: sockets are pooled, nothing about it is per app. It follows no
        // redirect by itself, so the downloader checks every hop.
        public static readonly HttpClient Client = ImageDownloader.CreateHttpClient();
    }
}
