using Korvella.Engine.Storage;

namespace Korvella.Engine.Desktop;

/// <summary>
/// Unhandled exceptions of a run: appended to crash.log in the state folder and written to the
/// console, so a crash on a player's machine leaves something to read.
/// </summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    public static string PathFor(AppPaths paths) => Path.Combine(paths.StateDir, FileName);

    /// <summary>
    /// Runs <paramref name="run"/>; an exception it throws (or a thread's unhandled one) is recorded.
    /// </summary>
    /// <returns>The run's exit code, or 1 after a crash.</returns>
    public static int Guard(AppPaths paths, Func<int> run)
    {
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
                Write(paths, exception);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            return run();
        }
        catch (Exception e)
        {
            Write(paths, e);
            return 1;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        }
    }

    public static void Write(AppPaths paths, Exception exception)
    {
        var path = PathFor(paths);
        Console.Error.WriteLine($"Korvella stopped on an error: {exception.Message}");
        Console.Error.WriteLine(exception);
        try
        {
            Directory.CreateDirectory(paths.StateDir);
            File.AppendAllText(path, $"=== {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z{Environment.NewLine}{exception}"
                                     + $"{Environment.NewLine}{Environment.NewLine}");
            Console.Error.WriteLine($"Details are in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The crash log {path} could not be written: {e.Message}");
        }
    }
}
