using Korvella.Engine.Desktop.Diagnostics;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Desktop;

/// <summary>
/// Runs one app in a desktop window on the real clock until the window is closed or the app quits.
/// Set up screens through <see cref="App"/> before calling <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        App? app = null;
        // The app is made, and set up with its first screen, while the window opens; its clock starts
        // once the window is open, so the first frame's animations start where they would have.
        Backend = new DesktopBackend(options.FontFolder, options.Window, backend =>
        {
            app = new App(backend, Clock, AppOptionsFor(options));
            try
            {
                options.SetUp?.Invoke(app, _firstFrame.Task);
                // The first screen's components start here rather than in the first frame, which then
                // draws what they made: the rehearsal below prepares that drawing too.
                app.Run(app.StartComponents);
                Rehearse(app, backend);
            }
            catch
            {
                app.Dispose();
                throw;
            }
        });
        App = app!;
        Clock.Start();
    }

    /// <summary>
    /// The first screen is built: what its first frame will draw is prepared on this thread too. Only a
    /// head start, so a failure costs nothing but its note in the log (the frame itself reports it).
    /// </summary>
    private static void Rehearse(App app, DesktopBackend backend)
    {
        try
        {
            backend.RehearseFirstFrame(renderer => app.Run(() => app.Draw(renderer, recordLayers: false)));
        }
        catch (Exception e)
        {
            app.Log.Warn($"The first frame could not be prepared ahead: {e.Message}");
        }
    }

    /// <summary>
    /// The options of the app in the window: its log lines go to the log file only, and the terminal is left
    /// to what the player must read (the help, an error that stops the game).
    /// </summary>
    public static AppOptions AppOptionsFor(DesktopHostOptions options) =>
        new() { Paths = options.Paths, LogToConsole = false };

    public DesktopBackend Backend { get; }
    public RealClock Clock { get; } = new(running: false);
    public App App { get; }

    /// <summary>
    /// Done once <see cref="Run"/> has shown the first frame: work the first screen does not need (the
    /// embedded server, the sounds) waits for it, so that it does not hold up that frame.
    /// </summary>
    public Task FirstFrameShown => _firstFrame.Task;

    /// <summary>Runs the frame loop; 0 when it ended normally, 1 when a screenshot asked for was not written.</summary>
    public int Run()
    {
        var shot = _options.ScreenshotPath;
        var shotAt = Clock.Now + Math.Max(0, _options.ScreenshotAfter);
        var startedUtc = DateTime.UtcNow;
        var captured = false;
        var statsPath = Environment.GetEnvironmentVariable(FrameStats.Variable);
        var stats = string.IsNullOrEmpty(statsPath) ? null : new FrameStats();
        while (!Backend.CloseRequested && !App.QuitRequested)
        {
            if (shot != null && Clock.Now >= shotAt)
            {
                // The capture is taken at the end of this frame's drawing; the run ends with it, so the
                // figures of a measured run are those of the frames before it.
                stats?.Take();
                App.CaptureScreenshot(shot);
                captured = true;
            }

            App.RunFrame();
            // Shows the frame, or, when nothing drawn moved, keeps the one shown and waits for the next turn.
            Backend.Present();
            if (App.FrameDrawn)
                stats?.FrameShown();
            else
                stats?.Rested();

            _firstFrame.TrySetResult();
            if (captured)
                break;
        }

        if (stats != null)
            File.WriteAllText(statsPath!, stats.Summary() + Environment.NewLine);

        if (shot == null)
            return 0;
        if (captured && File.Exists(shot) && File.GetLastWriteTimeUtc(shot) >= startedUtc.AddSeconds(-1))
            return 0;
        App.Log.Error(captured
            ? $"The screenshot {shot} was not written."
            : "The window closed before the screenshot.");
        return 1;
    }

    public void Dispose()
    {
        App.Dispose();
        Backend.Dispose();
    }
}
