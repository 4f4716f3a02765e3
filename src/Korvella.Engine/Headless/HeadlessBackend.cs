using System.Numerics;
using Korvella.Engine.Audio;
using Korvella.Engine.Input;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Headless;

/// <summary>No window: input comes from the test, sound is silent, drawing is counted.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly Queue<Action<InputFrame>> _input = new();
    private readonly HashSet<Key> _held = [];
    private Vector2? _pointer;
    private bool _pointerHeld;

    public HeadlessBackend(Vector2? windowSize = null)
    {
        WindowSize = windowSize ?? new Vector2(540, 960);
    }

    public HeadlessRenderer Headless { get; } = new();
    public IRenderer Renderer => Headless;
    public SilentAudio? Audio { get; private set; }
    public Vector2 WindowSize { get; set; }
    public bool CloseRequested => false;
    public bool IsMinimised { get; set; }

    /// <summary>Drawing is skipped unless asked for, which keeps long simulated games fast.</summary>
    public bool ShouldDraw { get; set; }

    /// <summary>The window lost its last frame (a test stands in for a resize or a stand-in drawn).</summary>
    public bool LastFrameStale { get; set; }

    public int FrameRate { get; private set; }
    public int VSyncCount { get; private set; }
    /// <summary>The clipboard's text; a test sets it to paste from it.</summary>
    public string? Clipboard { get; set; }
    public List<string> OpenedUrls { get; } = [];

    /// <summary>
    /// The clock is read each time the audio asks for the time, so the sound follows the app's
    /// clock as it advances.
    /// </summary>
    public IAudioBackend CreateAudio(App app) => Audio = new SilentAudio(() => app.Clock.Now);

    /// <summary>Queues input for one coming frame; each call is one frame's worth.</summary>
    public void Queue(Action<InputFrame> frame) => _input.Enqueue(frame);

    public void QueuePointer(Vector2 window, bool press, bool release)
    {
        // Pointer state changes when the frame is polled, not when queued. With press and release
        // both set, the frame reports both edges but the pointer ends up not held.
        Queue(f =>
        {
            _pointer = window;
            if (press)
            {
                f.PointerPressed = true;
                _pointerHeld = true;
            }

            if (release)
            {
                f.PointerReleased = true;
                _pointerHeld = false;
            }
        });
    }

    public void QueueKey(Key key, bool press, bool release)
    {
        Queue(f =>
        {
            if (press)
            {
                f.KeysPressed.Add(key);
                _held.Add(key);
            }

            if (release)
            {
                f.KeysReleased.Add(key);
                _held.Remove(key);
            }
        });
    }

    public void QueueText(string text) => Queue(f => f.TypedText.Append(text));

    public bool HasQueuedInput => _input.Count > 0;

    public void PollInput(InputFrame frame)
    {
        // With the queue empty nothing new is pressed, yet held state carries on: press, idle
        // frame, release gives PointerHeld true, true, false.
        if (_input.TryDequeue(out var fill))
            fill(frame);
        // Copied after the queued action, so a press already counts as held in its own frame.
        frame.PointerWindow = _pointer;
        frame.PointerHeld = _pointerHeld;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(_held);
    }

    public void SetFrameRate(int framesPerSecond, int vSyncCount)
    {
        FrameRate = framesPerSecond;
        VSyncCount = vSyncCount;
    }

    /// <summary>Writes a blank picture of the window's size: there is nothing drawn to read back.</summary>
    public void CaptureTo(string path)
    {
        // At least one pixel each way, even for a zero-sized window. Four bytes per pixel make 540
        // by 960 a 2,073,600 byte buffer.
        var w = Math.Max(1, (int)WindowSize.X);
        var h = Math.Max(1, (int)WindowSize.Y);
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[w * h * 4], w, h,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    public void SetClipboard(string text) => Clipboard = text;

    public string GetClipboard() => Clipboard ?? "";

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Dispose() { }
}
