using System.Diagnostics;
using System.Numerics;
using System.Text;
using Korvella.Engine.Audio;
using Korvella.Engine.Desktop.Audio;
using Korvella.Engine.Desktop.Input;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Input;
using Korvella.Engine.Rendering;
using Korvella.Engine.Storage;
using Raylib_cs;

namespace Korvella.Engine.Desktop;

/// <summary>
/// The real machine through raylib: one resizable, high-DPI window with drawing, keyboard, mouse,
/// clipboard, browser and sound. Raylib keeps one window per process, so only one of these may be
/// open at a time. Everything it reports is in framebuffer pixels, drawing and pointer alike.
/// </summary>
public sealed class DesktopBackend : IBackend
{
    private const int IconSize = 64;

    private static readonly object Gate = new();
    private static bool _windowOpen;
    private static bool _audioStarted;

    private readonly FontCache _fonts = null!;
    private readonly Task<FontCache> _fontsLoading;
    private readonly ShapeMeshCache _meshes = new();
    private readonly RaylibRenderer _renderer = null!;
    private readonly (int Width, int Height)? _asked;
    private readonly bool _fullscreen;
    private volatile bool _windowReady;
    private int _wantedFrameRate = 60;
    private int _wantedVSync = 1;
    private readonly HashSet<Key> _tapped = [];
    private RaylibAudio? _audio;
    private Log? _log;
    private int _frameRate = -1;
    private int _vSync = -1;
    private bool _disposed;
    private readonly string? _placementFile;
    /// <summary>
    /// The longest a resting window goes without showing its frame again: an X server that keeps no copy of a
    /// covered window tells nobody but the window's own event handler that it was uncovered.
    /// </summary>
    private static readonly TimeSpan RefreshAfter = TimeSpan.FromSeconds(1);

    private long _turnEnded = Stopwatch.GetTimestamp();
    private long _lastSwap = Stopwatch.GetTimestamp();
    private bool _focused = true;
    private bool _pointerInside;
    private bool _windowChanged;

    /// <param name="fontFolder">Folder holding Nunito-Regular.ttf, Nunito-Bold.ttf and Nunito-Black.ttf.</param>
    public DesktopBackend(string fontFolder, DesktopWindowOptions? options = null)
        : this(fontFolder, options, whileOpening: null)
    {
    }

    /// <param name="fontFolder">Folder holding Nunito-Regular.ttf, Nunito-Bold.ttf and Nunito-Black.ttf.</param>
    /// <param name="options">The window's size and mode.</param>
    /// <param name="whileOpening">
    /// Work run on another thread while this thread opens the window: setting up an app and building its
    /// first screen, which need neither the window nor drawing. It may make the sound and ask for a frame
    /// rate (applied once the window is open); the window's size reads as the one asked for. The
    /// constructor waits for it and throws what it threw, with the window closed again.
    /// </param>
    public DesktopBackend(string fontFolder, DesktopWindowOptions? options, Action<DesktopBackend>? whileOpening)
    {
        options ??= new DesktopWindowOptions();
        _placementFile = options.PlacementFile;
        _asked = options.Size;
        _fullscreen = options.Fullscreen;
        // Fonts first: a missing file is a clear error before any window appears. Reading their metrics
        // goes on in the background while the window opens.
        FontCache.CheckFolder(fontFolder);
        var fonts = _fontsLoading = Task.Run(() =>
        {
            var cache = new FontCache(fontFolder);
            ShapeMeshCache.WarmUp();
            return cache;
        });
        lock (Gate)
        {
            if (_windowOpen)
                throw new InvalidOperationException("A Korvella window is already open in this process.");
            _windowOpen = true;
        }

        // Opening the window keeps this thread busy for about a tenth of a second (the software renderer's
        // set-up above all); the other work goes on beside it.
        var work = whileOpening == null
            ? Task.CompletedTask
            : Task.Factory.StartNew(() => whileOpening(this), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            OpenWindow(options);
        }
        catch
        {
            // The work uses this backend: it ends before the failure is reported (the window's failure
            // is the one that counts).
            WaitQuietly(work);
            CloseDevices(windowOpened: false);
            throw;
        }

        try
        {
            _fonts = fonts.GetAwaiter().GetResult();
            _renderer = new RaylibRenderer(_fonts, _meshes);
            work.GetAwaiter().GetResult();
        }
        catch
        {
            WaitQuietly(work);
            _renderer?.Dispose();
            _fonts?.Dispose();
            CloseDevices(windowOpened: true);
            throw;
        }

        _windowReady = true;
        ApplyFrameRate();
    }

    /// <summary>
    /// For the work run while the window opens, once it has built the first screen: <paramref name="draw"/>
    /// draws it to a renderer that shows nothing but builds, on this thread, the meshes and glyph atlases
    /// that the first frame would otherwise build (<see cref="FirstFrameRehearsal"/>). Nothing happens for
    /// a window whose size is not asked for (it is known only once the window is open).
    /// </summary>
    public void RehearseFirstFrame(Action<IRenderer> draw)
    {
        if (_windowReady)
            throw new InvalidOperationException("The first frame is rehearsed only while the window opens.");
        // A window fitted to the monitor or made full-screen learns its size once it is open: meshes and
        // atlases made for another size would be wasted.
        if (_asked == null || _fullscreen)
            return;
        var rehearsal = new FirstFrameRehearsal(_fontsLoading.GetAwaiter().GetResult(), _meshes);
        draw(rehearsal);
        rehearsal.EndFrame();
    }

    private static void WaitQuietly(Task work)
    {
        try
        {
            work.Wait();
        }
        catch (AggregateException)
        {
            // Reported by the caller or outweighed by its own failure.
        }
    }

    public IRenderer Renderer => _renderer;

    public Vector2 WindowSize => _windowReady || _asked is not { } asked
        ? new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
        : new(asked.Width, asked.Height);

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsMinimised => Raylib.IsWindowMinimized();

    public bool ShouldDraw => !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();

    /// <summary>
    /// The window was resized, came to the front or the pointer came into it since the last frame (where the
    /// desktop keeps no copy of a covered window, what was covered is gone), the last frame drew a stand-in,
    /// or the window has rested a second: then the frame is shown again, which also mends a window
    /// uncovered without any of those.
    /// </summary>
    public bool LastFrameStale =>
        _windowChanged || _renderer.DrewStandIn || Stopwatch.GetElapsedTime(_lastSwap) >= RefreshAfter;

    /// <summary>Brings the window to the front, restored if it was minimised (on the main loop only).</summary>
    public void RaiseWindow()
    {
        if (!_windowReady)
            return;
        if (Raylib.IsWindowMinimized())
            Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>Whether a real sound device plays the app's sounds (false: they are silent).</summary>
    public bool HasSoundDevice => _audio != null;

    private static void OpenWindow(DesktopWindowOptions options)
    {
        // Without a display raylib's window set-up crashes the process after its first warning, so the
        // clear error comes before it is asked.
        if (OperatingSystem.IsLinux() && MissingDisplay(Environment.GetEnvironmentVariable) is { } missing)
            throw new WindowUnavailableException(missing);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: every shape brings its own antialiased fringe and text is drawn pixel for
        // pixel, so four samples a pixel would only multiply the cost of filling (a software renderer
        // spends most of a frame there).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        var (width, height) = options.Size ?? (DesktopWindowOptions.DefaultWidth, DesktopWindowOptions.DefaultHeight);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("no display was found or OpenGL 3.3 is not available");
        }

        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 270);
        SetIcon();
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        else if (options.Size == null && !PlaceAsBefore(options.PlacementFile))
            FitToMonitor();
        Raylib.SetTargetFPS(60);
    }

    /// <summary>Puts the window where it was last closed, if a monitor still shows that; false when it does not.</summary>
    private static bool PlaceAsBefore(string? file)
    {
        if (file == null || WindowPlacement.Load(file) is not { } stored)
            return false;
        var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(m =>
        {
            var origin = Raylib.GetMonitorPosition(m);
            return ((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }).ToList();
        if (stored.FitTo(monitors) is not { } placement)
            return false;
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        return true;
    }

    /// <summary>Keeps where the window is and how big, for the next start (not while it covers the screen).</summary>
    private void KeepPlacement()
    {
        if (_placementFile == null || _fullscreen || !Raylib.IsWindowReady() || Raylib.IsWindowMinimized()
            || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            return;
        var position = Raylib.GetWindowPosition();
        var placement = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight());
        if (placement.Width >= WindowPlacement.MinWidth && placement.Height >= WindowPlacement.MinHeight
            && !placement.Save(_placementFile))
            _log?.Warn("The window's place could not be kept for the next start.");
    }

    /// <summary>Why no window can open on a Linux desktop with these environment variables; null when one can.</summary>
    internal static string? MissingDisplay(Func<string, string?> variable) =>
        string.IsNullOrEmpty(variable("DISPLAY")) && string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
            ? "no display found (set DISPLAY or run under a desktop session)"
            : null;

    private static unsafe void SetIcon()
    {
        var pixels = WindowIcon.Render(IconSize);
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data, Width = IconSize, Height = IconSize, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>A landscape window that fits the monitor (<see cref="DesktopWindowOptions.FitTo"/>), centred on it.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (DesktopWindowOptions.FitTo(monitorWidth, monitorHeight) is not var (width, height))
            return;
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2,
            (int)origin.Y + (monitorHeight - height) / 2);
    }

    public IAudioBackend CreateAudio(App app)
    {
        _log = app.Log;
        if (_audio != null)
            return _audio;
        lock (Gate)
        {
            if (!_audioStarted)
            {
                // A machine without a sound card is normal here: raylib's warning about it is noise.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                AlsaMessages.Mute();
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                _audioStarted = true;
            }
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            app.Log.Info("No sound device is available: sounds are silent.");
            return new SilentAudio(() => app.Clock.Now);
        }

        return _audio = new RaylibAudio();
    }

    /// <summary>
    /// Ends a loop turn. The host calls it after each <see cref="App.RunFrame"/>: it shows the frame drawn
    /// in this turn (swaps buffers, waits for the frame rate, reads window events). When the app drew none
    /// (<see cref="App.FrameDrawn"/> false: nothing drawn moved) the window rests: nothing is swapped and it
    /// keeps showing its last frame, and the turn waits until the next frame is due at the frame rate and
    /// then reads the window's events, so that input, timers and posted work are seen as promptly as while
    /// frames are drawn, for the cost of a frame's update and recording. Without this call a drawn frame is
    /// shown when the next one starts reading input.
    /// </summary>
    public void Present()
    {
        if (_renderer.FramePending)
        {
            _renderer.Present();
            _lastSwap = Stopwatch.GetTimestamp();
        }
        else
        {
            Rest();
        }

        _turnEnded = Stopwatch.GetTimestamp();
    }

    private void Rest()
    {
        _renderer.Rest();
        var period = Stopwatch.Frequency / (double)(_wantedFrameRate > 0 ? _wantedFrameRate : 60);
        var wait = (_turnEnded + period - Stopwatch.GetTimestamp()) / Stopwatch.Frequency;
        if (wait > 0.0005)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.1)));
        Raylib.PollInputEvents();
    }

    public void PollInput(InputFrame frame)
    {
        _renderer.EnsurePresented();
        _audio?.Tick();
        var focused = Raylib.IsWindowFocused();
        var inside = Raylib.IsCursorOnScreen();
        _windowChanged = Raylib.IsWindowResized() || focused != _focused || (inside && !_pointerInside);
        _focused = focused;
        _pointerInside = inside;

        var pointer = Raylib.GetMousePosition() * PointerScale();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib.GetTouchPosition(0) * PointerScale();
            held = true;
        }

        frame.PointerWindow = Raylib.IsCursorOnScreen() || held || pressed || released ? pointer : null;
        frame.PointerHeld = held;
        frame.PointerPressed |= pressed;
        frame.PointerReleased |= released;
        frame.WheelDelta += Raylib.GetMouseWheelMove();

        ReadKeys(frame);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && Rune.IsValid(c))
                frame.TypedText.Append(new Rune(c).ToString());
        }
    }

    private void ReadKeys(InputFrame frame)
    {
        // Raylib's pressed/released flags compare key states a frame apart, so a key tapped between
        // two frames shows neither. Its queue of pressed keys keeps every press: a queued key that
        // is already up again was tapped, and is released in this frame too.
        _tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (KeyMap.ByRaylib.TryGetValue((KeyboardKey)k, out var key))
                _tapped.Add(key);
        }

        frame.KeysHeld.Clear();
        foreach (var (raylibKey, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(raylibKey))
                frame.KeysHeld.Add(key);
        }

        // A chord typed between two frames (Ctrl+V, Shift+Tab) is up again by now: a modifier that went
        // down in it counts as held in this frame, or the key pressed with it would come alone.
        foreach (var key in _tapped)
        {
            if (KeyMap.IsModifier(key))
                frame.KeysHeld.Add(key);
        }

        foreach (var (raylibKey, key) in KeyMap.Pairs)
        {
            // Held keys repeat in the engine (text fields), so the system's repeats are not read.
            var pressed = _tapped.Contains(key) || Raylib.IsKeyPressed(raylibKey);
            if (pressed && !frame.KeysPressed.Contains(key))
                frame.KeysPressed.Add(key);
            var released = Raylib.IsKeyReleased(raylibKey)
                           || (_tapped.Contains(key) && !Raylib.IsKeyDown(raylibKey)
                               && (!frame.KeysHeld.Contains(key) || KeyMap.IsModifier(key)));
            if (released && !frame.KeysReleased.Contains(key))
                frame.KeysReleased.Add(key);
        }
    }

    /// <summary>
    /// Raylib reports the mouse in screen units; a high-DPI framebuffer has more pixels than that.
    /// Scaling here keeps hit-testing on the same pixels as drawing.
    /// </summary>
    private static Vector2 PointerScale()
    {
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        if (screenWidth <= 0 || screenHeight <= 0)
            return Vector2.One;
        return new Vector2(Raylib.GetRenderWidth() / (float)screenWidth,
            Raylib.GetRenderHeight() / (float)screenHeight);
    }

    public void SetFrameRate(int framesPerSecond, int vSyncCount)
    {
        _wantedFrameRate = Math.Max(0, framesPerSecond);
        _wantedVSync = vSyncCount > 0 ? 1 : 0;
        // Asked for while the window opens: applied once it is open.
        if (_windowReady)
            ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        if (_wantedFrameRate != _frameRate)
        {
            Raylib.SetTargetFPS(_wantedFrameRate);
            _frameRate = _wantedFrameRate;
        }

        if (_wantedVSync == _vSync)
            return;
        _vSync = _wantedVSync;
        if (_vSync == 1)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void CaptureTo(string path)
    {
        if (!_renderer.FramePending)
            _log?.Warn("Capture asked for with no frame drawn since the last one was shown; the picture may be stale.");
        _renderer.Capture(path);
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    /// <summary>
    /// Opens an http or https address in the browser. Anything else is refused. The browser is
    /// started directly with the address as one argument, never through a shell command line.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log?.Warn($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }

        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
                start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Warn($"The browser could not be started for {uri.AbsoluteUri}: {e.Message}");
        }
    }

    internal static bool IsWebAddress(string url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        KeepPlacement();
        _renderer.Dispose();
        _fonts.Dispose();
        CloseDevices(windowOpened: true);
    }

    /// <summary>Stops the sound and closes the window (when it opened), so that another backend may open one.</summary>
    private void CloseDevices(bool windowOpened)
    {
        _audio?.Dispose();
        _audio = null;
        lock (Gate)
        {
            if (_audioStarted)
            {
                if (Raylib.IsAudioDeviceReady())
                    Raylib.CloseAudioDevice();
                _audioStarted = false;
            }

            if (windowOpened)
                Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
