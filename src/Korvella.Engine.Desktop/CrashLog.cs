using System.Text;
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

    /// <summary>Longest report a crash keeps: an exception's own text can carry a peer's megabyte.</summary>
    public const int MaxReportLength = 64 * 1024;

    public static void Write(AppPaths paths, Exception exception)
    {
        var path = PathFor(paths);
        var report = Describe(exception);
        Report($"Korvella stopped on an error: {PrintableText.Clean(exception.Message, 500)}");
        Report(report);
        try
        {
            Directory.CreateDirectory(paths.StateDir);
            // Written as cleaned text in a non-throwing UTF-8: recording a crash must not become a second one.
            File.AppendAllText(path, $"=== {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z{Environment.NewLine}{report}"
                                     + $"{Environment.NewLine}{Environment.NewLine}", new UTF8Encoding(false));
            Report($"Details are in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Report($"The crash log {path} could not be written: {e.Message}");
        }
    }

    private static string Describe(Exception exception)
    {
        string text;
        try
        {
            text = exception.ToString();
        }
        catch (Exception e)
        {
            // An exception type whose own description throws still leaves its type and the reason on record.
            text = $"{exception.GetType().FullName} (its description failed: {e.GetType().Name})";
        }

        return PrintableText.Clean(text, MaxReportLength, keepLineBreaks: true);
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
