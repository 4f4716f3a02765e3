using Korvella.Engine.Storage;

namespace Korvella.Engine.Desktop;

/// <summary>What a crash report names besides the exception: the game's version and the screen showing.</summary>
public sealed class CrashContext(string version)
{
    public string Version { get; } = version;

    /// <summary>
    /// The name of the screen showing, or null before the first one; set once the app exists. Read on the
    /// crashing thread, so it only reads.
    /// </summary>
    public Func<string?> Screen { get; set; } = () => null;

    /// <summary>The report's heading line, in the same words as the game's own reports.</summary>
    public string Heading()
    {
        string? screen;
        try
        {
            screen = Screen();
        }
        catch (Exception)
        {
            // A crash report must come out even when the app it asks is half gone.
            screen = null;
        }

        return $"Korvella {Version}, screen {screen ?? "(none)"}";
    }
}

/// <summary>
/// Unhandled exceptions of a run: appended to crash.log in the state folder, with the game's version and the
/// screen that was showing, and written to the console, so a crash on a player's machine leaves something
/// to read.
/// </summary>
public static class CrashLog
{
    public static string PathFor(AppPaths paths) => CrashLogFile.PathFor(paths);

    /// <summary>
    /// Runs <paramref name="run"/>; an exception it throws (or a thread's unhandled one) is recorded, headed by
    /// <paramref name="context"/> when given.
    /// </summary>
    /// <returns>The run's exit code, or 1 after a crash.</returns>
    public static int Guard(AppPaths paths, Func<int> run, CrashContext? context = null)
    {
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
                Write(paths, exception, context);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Write(paths, e, context);
            return 1;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        }
    }

    public static void Write(AppPaths paths, Exception exception, CrashContext? context = null)
    {
        var path = PathFor(paths);
        var heading = context?.Heading();
        var report = CrashLogFile.Describe(exception);
        Report($"Korvella stopped on an error: {PrintableText.Clean(exception.Message, 500)}");
        if (heading != null)
            Report(heading);
        Report(report);
        try
        {
            CrashLogFile.Append(paths, heading, report);
            Report($"Details are in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report($"The crash log {path} could not be written: {e.Message}");
        }
    }

    private static void Report(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // No console to tell; the file still gets the report.
        }
    }
}
