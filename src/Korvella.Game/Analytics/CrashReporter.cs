using System.Reflection;
using System.Text;
using Korvella.Engine;
using Korvella.Game.Online;

namespace Korvella.Game.Analytics;

/// <summary>
/// Crash reports of one app: an error that a screen controller, a step or a callback threw is appended to
/// crash.log in the state folder with the game's version and the screen it happened on, and the
/// preferences changed so far are saved at once, so a crash that follows cannot take them along.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash.log";

    /// <summary>Longest report kept: an exception's own text can carry a peer's megabyte.</summary>
    public const int MaxReportLength = 64 * 1024;

    /// <summary>Different errors written per run; one that repeats every frame is written once.</summary>
    public const int MaxReports = 50;

    private readonly App _app;
    private readonly HashSet<string> _written = [];
    private bool _writing;

    public CrashReporter(App app)
    {
        _app = app;
        app.Error += Record;
    }

    public string FilePath => Path.Combine(_app.Paths.StateDir, FileName);

    /// <summary>The game's version as reports name it: the protocol version and the build's own.</summary>
    public static string Version
    {
        get
        {
            var build = typeof(CrashReporter).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
                ?.InformationalVersion ?? "";
            var plus = build.IndexOf('+', StringComparison.Ordinal);
            var own = plus > 0 ? build[..plus] : build;
            return PlayFabManager.GameVersion + (own.Length > 0 ? $" ({own})" : "");
        }
    }

    /// <summary>Writes one report; an error while writing it is logged, never thrown.</summary>
    public void Record(Exception exception)
    {
        if (_writing)
            return;
        _writing = true;
        try
        {
            // The preferences first: they are what a player would miss.
            _app.Preferences.Save();
            var screen = _app.Screens.CurrentName ?? "(none)";
            var signature = $"{screen}|{exception.GetType().FullName}|{exception.Message}|{exception.TargetSite?.Name}";
            if (_written.Count >= MaxReports || !_written.Add(signature))
                return;
            var report = new StringBuilder()
                .Append("=== ").Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", null)).Append('Z')
                .AppendLine()
                .Append("Korvella ").Append(Version).Append(", screen ").Append(screen).AppendLine()
                .AppendLine(Describe(exception))
                .AppendLine();
            Directory.CreateDirectory(_app.Paths.StateDir);
            File.AppendAllText(FilePath, report.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _app.Log.Warn($"The crash log {FilePath} could not be written: {e.Message}");
        }
        finally
        {
            _writing = false;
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
            text = $"{exception.GetType().FullName} (its description failed: {e.GetType().Name})";
        }

        // Control characters other than line breaks go, so the log stays plain text whatever the message held.
        var clean = new StringBuilder(Math.Min(text.Length, MaxReportLength));
        foreach (var c in text)
        {
            if (clean.Length >= MaxReportLength)
                break;
            clean.Append(c is '\n' or '\t' || !char.IsControl(c) ? c : ' ');
        }

        return clean.ToString();
    }
}
