using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Korvella.Engine;
using Korvella.Platform.Analytics;

namespace Korvella.Game.Analytics;

/// <summary>
/// Usage events as one JSON line each in the data folder ("analytics.jsonl"). Parameters keep their
/// kind: text, floating point or 64-bit integer. Lines are written in the order the events came, on a
/// pool thread: the frame that raised an event does not wait for the disk (nor for the JSON writer's
/// first use, a tenth of a frame's budget and more).
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How long <see cref="Flush"/> waits for the disk at most.</summary>
    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(5);

    private readonly App _app;
    private readonly object _gate = new();
    private readonly Queue<AnalyticsEvent> _pending = new();
    private Task _writing = Task.CompletedTask;
    private bool _draining;

    public AnalyticsLog(App app)
    {
        _app = app;
    }

    public string FilePath => Path.Combine(_app.Paths.DataDir, FileName);

    /// <summary>Queues the event for the file; a line that cannot be written is dropped with a warning.</summary>
    public void Write(AnalyticsEvent e)
    {
        lock (_gate)
        {
            _pending.Enqueue(e);
            if (_draining)
                return;
            _draining = true;
            _writing = Task.Run(Drain);
        }
    }

    /// <summary>Waits (a few seconds at most) until every event queued so far is in the file.</summary>
    public void Flush()
    {
        Task writing;
        lock (_gate)
            writing = _writing;
        writing.Wait(FlushLimit);
    }

    private void Drain()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var json = new Utf8JsonWriter(buffer);
        while (true)
        {
            AnalyticsEvent[] batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _draining = false;
                    return;
                }

                batch = _pending.ToArray();
                _pending.Clear();
            }

            buffer.ResetWrittenCount();
            foreach (var e in batch)
            {
                json.Reset();
                WriteLine(json, e);
                json.Flush();
                buffer.Write("\n"u8);
            }

            Append(buffer.WrittenSpan, batch);
        }
    }

    private static void WriteLine(Utf8JsonWriter json, AnalyticsEvent e)
    {
        json.WriteStartObject();
        json.WriteString("time", e.Time.UtcDateTime.ToString("O"));
        json.WriteString("event", e.Name);
        json.WriteStartObject("params");
        foreach (var p in e.Parameters)
        {
            switch (p.Value)
            {
                case string s:
                    json.WriteString(p.Key, s);
                    break;
                case double d when double.IsFinite(d):
                    json.WriteNumber(p.Key, d);
                    break;
                case long l:
                    json.WriteNumber(p.Key, l);
                    break;
                default:
                    // JSON has no NaN or infinity: such a value is kept as its text.
                    json.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                    break;
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void Append(ReadOnlySpan<byte> lines, AnalyticsEvent[] batch)
    {
        try
        {
            Directory.CreateDirectory(_app.Paths.DataDir);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(lines);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; the events are dropped.
            var more = batch.Length > 1 ? $" and {batch.Length - 1} more" : "";
            _app.Log.Warn($"Analytics event {batch[0].Name}{more} dropped: {ex.Message}");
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
