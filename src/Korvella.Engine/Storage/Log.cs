using System.Text;

namespace Korvella.Engine.Storage;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The app's diagnostic log: lines to the console and to a file. Never give it a secret. Writing a line
/// never throws: whatever a message holds is made printable and cut to <see cref="MaxMessageLength"/>,
/// and a file that stops taking lines is given up with one word on the console.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Longest message a line keeps; a stack trace fits, a peer's megabyte does not.</summary>
    public const int MaxMessageLength = 8 * 1024;

    /// <summary>How many lines <see cref="Recent"/> keeps at most.</summary>
    public const int RecentLines = 500;

    /// <summary>How many characters <see cref="Recent"/> keeps at most, over all its lines.</summary>
    public const int RecentCharacters = 256 * 1024;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private readonly string _prefix;
    private StreamWriter? _file;
    private int _recentCharacters;

    public Log(string? filePath, bool console = true, string prefix = "")
    {
        Console = console;
        _prefix = prefix;
        if (filePath == null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // The default UTF-8 of a stream writer throws on a lone surrogate; this one writes U+FFFD instead.
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
                new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine($"Log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public bool Console { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Recent lines, oldest first, for tests and an in-game diagnostics view (a copy).</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate)
                return [.. _recent];
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var text = PrintableText.Clean(message, MaxMessageLength, keepLineBreaks: true);
        var line =
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant(),-7} {_prefix}{text}";
        lock (_gate)
        {
            Remember(line);
            if (Console)
            {
                try
                {
                    System.Console.Error.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A closed console (the terminal went away) must not take the game with it.
                }
            }

            WriteToFile(line);
        }
    }

    private void Remember(string line)
    {
        _recent.Enqueue(line);
        _recentCharacters += line.Length;
        while (_recent.Count > RecentLines || (_recentCharacters > RecentCharacters && _recent.Count > 1))
            _recentCharacters -= _recent.Dequeue().Length;
    }

    private void WriteToFile(string line)
    {
        if (_file == null)
            return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or EncoderFallbackException
                                      or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk or a file taken away: say so once and keep the console going.
            var file = _file;
            _file = null;
            try
            {
                System.Console.Error.WriteLine($"Log file stopped taking lines: {e.Message}");
                file.Dispose();
            }
            catch (Exception again) when (again is IOException or ObjectDisposedException)
            {
                // The same fault again while giving the file up; nothing more to do with it.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var file = _file;
            _file = null;
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // The last buffered bytes could not be written; a log never stops the app closing.
            }
        }
    }
}
