using System.Text.Json.Nodes;
using Korvella.Engine;
using Korvella.Platform.Analytics;

namespace Korvella.Game.Services;

/// <summary>
/// Usage events as one JSON line each in the data folder ("analytics.jsonl"). Parameters keep their
/// kind: text, floating point or 64-bit integer.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    private readonly App _app;

    public AnalyticsLog(App app)
    {
        _app = app;
    }

    public string FilePath => Path.Combine(_app.Paths.DataDir, FileName);

    public void LogEvent(string name, string parameter, string value) =>
        Write(new AnalyticsEvent(name, DateTimeOffset.UtcNow, [AnalyticsParameter.Text(parameter, value)]));

    public void LogEvent(string name, string parameter, double value) =>
        Write(new AnalyticsEvent(name, DateTimeOffset.UtcNow, [AnalyticsParameter.Real(parameter, value)]));

    public void LogEvent(string name, string parameter, long value) =>
        Write(new AnalyticsEvent(name, DateTimeOffset.UtcNow, [AnalyticsParameter.Whole(parameter, value)]));

    /// <summary>Appends the event as one line; false when the file could not be written.</summary>
    public bool Write(AnalyticsEvent e)
    {
        var parameters = new JsonObject();
        foreach (var p in e.Parameters)
        {
            parameters[p.Key] = p.Value switch
            {
                string s => JsonValue.Create(s),
                double d => JsonValue.Create(d),
                long l => JsonValue.Create(l),
                _ => JsonValue.Create(p.Value.ToString()),
            };
        }

        var line = new JsonObject
        {
            ["time"] = e.Time.UtcDateTime.ToString("O"),
            ["event"] = e.Name,
            ["params"] = parameters,
        };
        try
        {
            Directory.CreateDirectory(_app.Paths.DataDir);
            File.AppendAllText(FilePath, line.ToJsonString() + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; the event is dropped.
            _app.Log.Warn($"Analytics event {e.Name} dropped: {ex.Message}");
            return false;
        }
    }

    /// <summary>Whether the log's folder can be written: what the dependency check asks.</summary>
    public bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(_app.Paths.DataDir);
            using var probe = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
