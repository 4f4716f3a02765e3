using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvella.Engine.Storage;

/// <summary>
/// Integer and string values by key, kept in a JSON file. Writes go to a temporary file that then
/// replaces the old one, so a crash mid-write never leaves a half file. A file that cannot be read
/// is moved aside (never deleted) and the app starts with defaults.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _failing;
    private double _nextAutoSave;

    /// <summary>How long the frame's save waits after a failed write before it tries again.</summary>
    public const double RetrySeconds = 5;

    public Preferences(string? path, Log? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Writes the values to disk if anything changed since the last save.</summary>
    public void Save()
    {
        if (!IsDirty || _path == null)
            return;
        _nextAutoSave = 0;
        var json = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            json[key] = value.DeepClone();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(
                    json.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
                // On disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
            IsDirty = false;
            if (_failing)
                _log?.Info($"Preferences saved to {_path} again.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures, not one per attempt.
            if (!_failing)
                _log?.Error($"Preferences could not be saved to {_path}: {e.Message}; retrying now and then");
            _failing = true;
        }
    }

    /// <summary>
    /// The frame's save: like <see cref="Save"/>, but after a failed write it waits
    /// <see cref="RetrySeconds"/> before trying again, so a read-only folder costs no disk work per frame.
    /// </summary>
    public void AutoSave(double now)
    {
        if (!IsDirty || now < _nextAutoSave)
            return;
        Save();
        if (_failing)
            _nextAutoSave = now + RetrySeconds;
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value))
            return;
        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path))
            return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_path)) is not JsonObject root)
                throw new JsonException("the top level is not an object");
            foreach (var (key, value) in root)
            {
                if (value is JsonValue v && (v.TryGetValue<int>(out _) || v.TryGetValue<string>(out _)))
                    _values[key] = v.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException
                                      or ArgumentException or InvalidOperationException)
        {
            // Duplicate keys throw ArgumentException, a broken surrogate InvalidOperationException.
            _values.Clear();
            var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{_path}.corrupt-{stamp}";
            for (var n = 2; File.Exists(aside); n++)
                aside = $"{_path}.corrupt-{stamp}-{n}";
            try
            {
                File.Move(_path, aside, overwrite: false);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved aside)";
            }

            _log?.Warn($"Preferences file {_path} is unreadable ({e.Message}); starting with defaults, old file kept as {aside}");
        }
    }
}
