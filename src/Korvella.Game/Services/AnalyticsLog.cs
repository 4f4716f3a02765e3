using System.Text.Json;
using System.Text.Json.Nodes;
using Korvella.Engine;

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

    public void LogEvent(string name, string parameter, string value) => Write(name, parameter, JsonValue.Create(value));
    public void LogEvent(string name, string parameter, double value) => Write(name, parameter, JsonValue.Create(value));
    public void LogEvent(string name, string parameter, long value) => Write(name, parameter, JsonValue.Create(value));

    private void Write(string name, string parameter, JsonNode value)
    {
        var line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["event"] = name,
            ["params"] = new JsonObject { [parameter] = value },
        };
        try
        {
            Directory.CreateDirectory(_app.Paths.DataDir);
            File.AppendAllText(FilePath, line.ToJsonString(new JsonSerializerOptions()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; the event is dropped.
            _app.Log.Warn($"Analytics event {name} dropped: {e.Message}");
        }
    }
}
