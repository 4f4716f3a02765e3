using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvella.Engine.Storage;

/// <summary>
/// Integer and string values by key, kept in a JSON file. Writes go to a temporary file of their own that
/// then replaces the old one, so a crash mid-write never leaves a half file. A save merges into what is
/// on disk, under a lock file, so two apps on one folder keep each other's keys: each key holds the last
/// value written (or deleted) through any of them. Only a file whose text does not parse (or one far too
/// large to be ours) is moved aside as damaged, never deleted; a file that is locked or not a regular file
/// is left alone and the app starts with defaults.
/// </summary>
public sealed class Preferences
{
    /// <summary>How long the frame's save waits after a failed write before it tries again.</summary>
    public const double RetrySeconds = 5;

    /// <summary>The largest file read; preferences are a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // Another app's save holds the lock for one write and one flush to disk: milliseconds, on a busy disk
    // a good part of a second. Longer than this and the save is left for a later try.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(5);
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    // What this app set (a value) or deleted (null) since its last save: what it merges into the file.
    private readonly Dictionary<string, JsonNode?> _changes = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _clearedAll;
    private bool _failing;
    private double _nextAutoSave;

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
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s)
            ? s
            : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Recorded even when this app never saw the key: another app may have written it meanwhile.
        _changes[key] = null;
        IsDirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
        _changes.Clear();
        _clearedAll = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Merges this app's changes into the file if anything changed since the last save.</summary>
    public void Save()
    {
        if (!IsDirty || _path == null)
            return;
        _nextAutoSave = 0;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (TakeLock())
            {
                var merged = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
                var disk = Read();
                switch (disk.State)
                {
                    case FileState.Unreadable:
                        // Writing now would drop the keys in that file: wait until it can be read.
                        throw new IOException($"the file on disk cannot be read now ({disk.Problem})");
                    case FileState.Damaged:
                        if (MoveAside(disk.Problem) == null)
                            throw new IOException($"the damaged file on disk ({disk.Problem}) could not be kept aside");
                        _log?.Warn($"Preferences file {_path} was damaged ({disk.Problem}); kept aside, saved anew");
                        break;
                    case FileState.Read when !_clearedAll:
                        foreach (var (key, value) in disk.Values)
                            merged[key] = value;
                        break;
                }

                foreach (var (key, value) in _changes)
                {
                    if (value == null)
                        merged.Remove(key);
                    else
                        merged[key] = value.DeepClone();
                }

                Write(merged);
                DeleteStaleTemporaries();
                _values.Clear();
                foreach (var (key, value) in merged)
                    _values[key] = value;
            }

            _changes.Clear();
            _clearedAll = false;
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
        // Kept as this app's latest word on the key even when it seems unchanged (another app may have
        // written the key meanwhile), but only a real change costs a save of its own.
        _changes[key] = value;
        if (_values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value))
            return;
        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (_path == null)
            return;
        var disk = Read();
        switch (disk.State)
        {
            case FileState.Read:
                foreach (var (key, value) in disk.Values)
                    _values[key] = value;
                break;
            case FileState.Damaged:
                var aside = MoveAside(disk.Problem) ?? "(could not be moved aside)";
                _log?.Warn($"Preferences file {_path} is unreadable ({disk.Problem}); starting with defaults, " +
                           $"old file kept as {aside}");
                break;
            case FileState.Empty:
                _log?.Warn($"Preferences file {_path} is empty or not a regular file; starting with defaults");
                break;
            case FileState.Unreadable:
                // Left where it is: a save merges into it once it can be read.
                _log?.Warn($"Preferences file {_path} cannot be read ({disk.Problem}); starting with defaults, " +
                           "the file is left as it is");
                break;
        }
    }

    private enum FileState
    {
        Missing,
        // Nothing to lose: a zero-length file, a pipe, a device. A save replaces it.
        Empty,
        Read,
        Damaged,
        Unreadable,
    }

    private readonly record struct DiskFile(FileState State, Dictionary<string, JsonNode> Values, string Problem);

    private DiskFile Read()
    {
        var path = _path!;
        var values = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        DiskFile Result(FileState state, string problem = "") => new(state, values, problem);

        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
                return Result(FileState.Unreadable, "it is a folder");
            var info = new FileInfo(path);
            if (!info.Exists)
                return Result(FileState.Missing);
            // A link counts for what it ends at: a link to /dev/zero is no file of ours.
            if (info.LinkTarget != null)
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
                    return Result(FileState.Empty);
                info = target;
            }

            // A pipe or a device reports no length, and opening a pipe would wait for a writer for ever;
            // an empty regular file holds nothing either.
            if (info.Length == 0)
                return Result(FileState.Empty);
            if (info.Length > MaxFileBytes)
                return Result(FileState.Damaged, $"it is larger than {MaxFileBytes} bytes");
            bytes = ReadCapped(path);
        }
        catch (InvalidDataException e)
        {
            return Result(FileState.Damaged, e.Message);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Result(FileState.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Locked by another program, no permission, a link loop: not damage, only not now.
            return Result(FileState.Unreadable, e.Message);
        }

        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF')
                text = text[1..];
            if (JsonNode.Parse(text) is not JsonObject root)
                throw new JsonException("the top level is not an object");
            foreach (var (key, value) in root)
            {
                if (value is JsonValue v && (v.TryGetValue<int>(out _) || v.TryGetValue<string>(out _)))
                    values[key] = v.DeepClone();
            }

            return Result(FileState.Read);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException
                                      or InvalidOperationException or DecoderFallbackException)
        {
            // Duplicate keys throw ArgumentException, a broken surrogate InvalidOperationException.
            values.Clear();
            return Result(FileState.Damaged, e.Message);
        }
    }

    private static byte[] ReadCapped(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // Shared with writers and deleters: reading must not stand in anyone's way.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read,
                    FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
                var buffer = new byte[MaxFileBytes + 1];
                var total = 0;
                int read;
                while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
                    total += read;
                if (total > MaxFileBytes)
                    throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
                return buffer[..total];
            }
            catch (IOException e) when (attempt < 5 && IsHeldByAnother(e))
            {
                // A lock held for a moment (a backup, another app's save) is often gone a few milliseconds later.
                Thread.Sleep(LockWait * 4);
            }
        }
    }

    private void Write(Dictionary<string, JsonNode> values)
    {
        var json = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            json[key] = value.DeepClone();
        // A name of this write's own, so that two apps never write into (or rename) each other's file.
        var temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var text = json.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
                // On disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path!, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The lock that makes read, merge and replace one step among the apps sharing the folder.</summary>
    private FileStream TakeLock()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(_path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (waited.Elapsed < LockPatience && IsHeldByAnother(e))
            {
                Thread.Sleep(LockWait);
            }
        }
    }

    private void DeleteStaleTemporaries()
    {
        // Left by a write that was killed (ours, or the one fixed name older builds used); a fresh one may
        // still belong to a writer that takes no lock.
        var folder = Path.GetDirectoryName(_path)!;
        var name = Path.GetFileName(_path)!;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*tmp"))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleTemporary)
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying up is no part of saving.
        }
    }

    /// <summary>Moves the damaged file aside (never deletes it); the name it got, or null.</summary>
    private string? MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{_path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(_path!, aside, overwrite: false);
            return aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"Damaged preferences file {_path} ({problem}) could not be moved aside: {moveError.Message}");
            return null;
        }
    }

    /// <summary>Whether opening failed only because another open file holds a lock on it (worth a retry).</summary>
    private static bool IsHeldByAnother(IOException e) =>
        // EWOULDBLOCK on Linux and on macOS; a sharing or lock violation on Windows.
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that stays is tidied by a later save.
        }
    }
}
