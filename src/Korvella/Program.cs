using Korvella.Engine;
using Korvella.Engine.Desktop;
using Korvella.Engine.Storage;
using Korvella.Game;
using Korvella.Game.Analytics;
using Korvella.Game.Content;

namespace Korvella;

/// <summary>The desktop app: reads the command line, opens the window and runs the game in it.</summary>
public static class Program
{
    /// <summary>The exit code when no window can open here (no display).</summary>
    public const int NoWindow = 3;

    public static int Main(string[] args)
    {
        // The command line is read, and a bad one refused, before any window opens.
        if (CommandLine.Read(args, Console.Out, Console.Error, out var exitCode) is not { } options)
            return exitCode;

        var paths = options.DataDir != null ? AppPaths.Under(options.DataDir) : AppPaths.ForUser();
        // Two games on one data folder would write over each other's preferences and saved games.
        using var instance = SingleInstance.TryClaim(paths.DataDir, out var answered);
        if (instance == null)
        {
            Console.Out.WriteLine(answered
                ? "Korvella is already running with these settings: its window was brought to the front."
                : "Korvella is already running with these settings.");
            return 0;
        }

        var crash = new CrashContext(CrashReporter.Version);
        return CrashLog.Guard(paths, () => Run(options, paths, crash, instance), crash);
    }

    private static int Run(LaunchOptions options, AppPaths paths, CrashContext crash, SingleInstance instance)
    {
        ServerSetup? servers = null;
        DesktopHost? host = null;
        string? problem = null;
        try
        {
            try
            {
                // Everything up to the first screen is set up while the window opens.
                host = new DesktopHost(new DesktopHostOptions
                {
                    FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
                    Paths = paths,
                    // A window opened without a size opens where it was last closed; a screenshot run keeps none.
                    Window = options.Window with
                    {
                        PlacementFile = options.ScreenshotPath == null ? WindowPlacement.PathIn(paths.ConfigDir) : null,
                    },
                    ScreenshotPath = options.ScreenshotPath,
                    ScreenshotAfter = options.ScreenshotAfter,
                    SetUp = (app, firstFrameShown) =>
                    {
                        crash.Screen = () => app.Screens.CurrentName;
                        problem = SetUp(app, options, paths, firstFrameShown, out servers);
                    },
                });
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine($"Korvella could not open a window: {e.Reason}.");
                return NoWindow;
            }

            if (problem != null)
            {
                Console.Error.WriteLine($"Korvella: {problem} (--help lists the flags, screens and options.)");
                return CommandLine.BadCommandLine;
            }

            // SIGTERM and SIGINT end the loop as the window's close button does, so the finally below runs.
            using var signals = QuitSignals.Listen(host.App);
            var window = host;
            instance.RaiseRequested += () => window.App.Post(window.Backend.RaiseWindow);
            return Play(host);
        }
        finally
        {
            // The built-in server stops before the window closes.
            servers?.Dispose();
            host?.Dispose();
        }
    }

    /// <summary>
    /// Makes the app's objects and screens and builds the first screen at once (its name and options were
    /// checked with the command line); what is wrong with the <c>--server</c> address, if anything.
    /// </summary>
    private static string? SetUp(App app, LaunchOptions options, AppPaths paths, Task firstFrameShown,
        out ServerSetup servers)
    {
        // The built-in server and the sounds start once the first frame is shown: that frame needs neither.
        servers = new ServerSetup(paths, app.Log, startAfter: firstFrameShown);
        Uri? serverUrl;
        try
        {
            serverUrl = options.ServerUrl();
        }
        catch (LaunchOptionsException e)
        {
            return e.Message;
        }

        servers.Choose(app, serverUrl);
        app.SetSingle(new SoundBank(firstFrameShown, audible: app.Audio.Backend.HasDevice));
        app.Run(() => GameSetup.Register(app));
        // Making the sounds (the music above all) leaves tens of megabytes of working arrays behind, in a
        // heap the game's own small allocations would not collect for a long while: once every clip is
        // made, one full collection gives that memory back.
        _ = app.Single<SoundBank>().AllMade.ContinueWith(
            _ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true),
            TaskScheduler.Default);
        var screen = options.Screen ?? GameSetup.DefaultScreen;
        app.Run(() => app.Screens.LoadNow(screen, options.ScreenOptions));
        return null;
    }

    private static int Play(DesktopHost host)
    {
        var app = host.App;
        try
        {
            return host.Run();
        }
        catch (Exception e)
        {
            // The game's report saves the preferences first; the crash log's guard adds its own after it.
            app.Run(() => GameServices.Of(app).Crashes.Record(e));
            throw;
        }
    }
}
