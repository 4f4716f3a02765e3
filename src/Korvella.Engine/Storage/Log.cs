namespace Korvella.Engine.Storage;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The app's diagnostic log: lines to the console and to a file. Never give it a secret.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly string _prefix;

    public Log(string? filePath, bool console = true, string prefix = "")
    {
        Console = console;
        _prefix = prefix;
        if (filePath == null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine($"Log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public bool Console { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Recent lines, for tests and an in-game diagnostics view.</summary>
    public List<string> Recent { get; } = [];

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant(),-7} {_prefix}{message}";
        lock (_gate)
        {
            Recent.Add(line);
            if (Recent.Count > 500)
                Recent.RemoveRange(0, 100);
            if (Console)
                System.Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _file?.Dispose();
    }
}
