using System.Reflection;
using Korvella.Engine;
using Korvella.Engine.Storage;
using Korvella.Game.Core;

namespace Korvella.Game.Analytics;

/// <summary>
/// Crash reports of one app: an error that a screen controller, a step or a callback threw is appended to
/// crash.log in the state folder with the game's version and the screen it happened on, and the
/// preferences changed so far are saved at once, so a crash that follows cannot take them along.
/// </summary>
public sealed class CrashReporter
{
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

    public string FilePath => CrashLogFile.PathFor(_app.Paths);

    /// <summary>The game's version as reports name it: the release and the tables' version.</summary>
    public static string Version => $"{BuildSettings.ReleaseVersion} (tables {BuildSettings.GameVersion})";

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
            CrashLogFile.Append(_app.Paths, $"Korvella {Version}, screen {screen}", CrashLogFile.Describe(exception));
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
}
