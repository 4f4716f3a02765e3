using System.Numerics;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Engine.Storage;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Headless;

/// <summary>
/// An app without a window on a fake clock, for tests: build a screen, tap nodes through the same
/// hit-testing as the window, advance time, read state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(string dataRoot, int seed = 1, Vector2? windowSize = null, string name = "",
        bool throwOnError = true)
    {
        Clock = new FakeClock();
        Backend = new HeadlessBackend(windowSize);
        App = new App(Backend, Clock, new AppOptions
        {
            Paths = AppPaths.Under(dataRoot), Seed = seed, ThrowOnError = throwOnError, LogToConsole = false,
            Name = name,
        });
    }

    public App App { get; }
    public FakeClock Clock { get; }
    public HeadlessBackend Backend { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="step"/> seconds each.</summary>
    public void Step(int frames = 1, float step = DefaultStep)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(step);
            App.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of app time have passed.</summary>
    public void Advance(double seconds, float step = DefaultStep)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-9)
        {
            Clock.Advance(Math.Min(step, end - Clock.Now));
            App.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float step = DefaultStep)
    {
        var end = Clock.Now + maxSeconds;
        while (!App.Run(condition))
        {
            if (Clock.Now >= end)
                return false;
            Step(1, step);
        }

        return true;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for work that finishes off the main loop (a
    /// pool thread, a socket) and so takes real time however fast the fake clock goes; false if it did not
    /// within <paramref name="wait"/> of real time.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan wait)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!App.Run(condition))
        {
            if (watch.Elapsed > wait)
                return false;
            Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Presses and releases the pointer over the centre of a node (two frames).</summary>
    public void Tap(Node node) => TapCanvas(node.WorldCenter);

    public void Tap(string nodeName) =>
        Tap(App.Find(nodeName) ?? throw new InvalidOperationException($"No node named '{nodeName}'."));

    public void TapCanvas(Vector2 canvasPoint)
    {
        var window = App.Viewport.CanvasToWindowPoint(canvasPoint);
        Backend.QueuePointer(window, press: true, release: false);
        Step();
        Backend.QueuePointer(window, press: false, release: true);
        Step();
    }

    public void PressKey(Key key)
    {
        Backend.QueueKey(key, press: true, release: false);
        Step();
        Backend.QueueKey(key, press: false, release: true);
        Step();
    }

    /// <summary>Holds <paramref name="modifier"/> (Shift, Control) while <paramref name="key"/> is pressed and released.</summary>
    public void PressKey(Key modifier, Key key)
    {
        Backend.QueueKey(modifier, press: true, release: false);
        Step();
        PressKey(key);
        Backend.QueueKey(modifier, press: false, release: true);
        Step();
    }

    /// <summary>Presses a key and keeps it down for <paramref name="seconds"/> before letting it go.</summary>
    public void HoldKey(Key key, double seconds)
    {
        Backend.QueueKey(key, press: true, release: false);
        Step();
        Advance(seconds);
        Backend.QueueKey(key, press: false, release: true);
        Step();
    }

    public void Type(string text)
    {
        Backend.QueueText(text);
        Step();
    }

    public void Dispose() => App.Dispose();
}
