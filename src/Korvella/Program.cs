using Korvella.Engine;
using Korvella.Engine.Desktop;
using Korvella.Engine.Storage;
using Korvella.Game;
using Korvella.Game.Content;

namespace Korvella;

/// <summary>The desktop app: reads the command line, opens the window and runs the game in it.</summary>
public static class Program
{
    private const int BadCommandLine = 2;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"Korvella: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the flags.");
            return BadCommandLine;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptions.Usage);
            return 0;
        }

        var paths = options.DataDir != null ? AppPaths.Under(options.DataDir) : AppPaths.ForUser();
        return CrashLog.Guard(paths, () => Run(options, paths));
    }

    private static int Run(LaunchOptions options, AppPaths paths)
    {
        ServerSetup? servers = null;
        DesktopHost? host = null;
        (string Text, bool Flags)? problem = null;
        try
        {
            // Everything up to the first screen is set up while the window opens.
            host = new DesktopHost(new DesktopHostOptions
            {
                FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
                Paths = paths,
                Window = options.Window,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfter = options.ScreenshotAfter,
                SetUp = (app, firstFrameShown) => problem = SetUp(app, options, paths, firstFrameShown, out servers),
            });
            if (problem is { } wrong)
            {
                Console.Error.WriteLine($"Korvella: {wrong.Text}");
                if (wrong.Flags)
                    Console.Error.WriteLine("Run with --help to see the flags.");
                return BadCommandLine;
            }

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
    /// Makes the app's objects and screens and builds the first screen at once; what is wrong with the
    /// screen asked for, if anything (and whether the flags' help applies).
    /// </summary>
    private static (string Text, bool Flags)? SetUp(App app, LaunchOptions options, AppPaths paths, Task firstFrameShown,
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
            return (e.Message, true);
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
        if (!app.Screens.IsRegistered(screen))
        {
            var names = app.Screens.Names.Order(StringComparer.Ordinal).ToList();
            return ($"there is no screen called '{screen}'. " + (names.Count == 0
                ? "No screens are registered."
                : $"The screens are: {string.Join(", ", names)}."), false);
        }

        if (app.Screens.CheckOptions(screen, options.ScreenOptions) is { } problem)
            return (problem, true);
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
            // The game's report names the version and the screen; the crash log's guard adds its own after it.
            app.Run(() => GameServices.Of(app).Crashes.Record(e));
            throw;
        }
    }
}
