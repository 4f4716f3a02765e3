using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Storage;

/// <summary>
/// The server's data folder (database file, signing key, mail outbox), readable by its user only: at start
/// the folder and what the server keeps in it get modes 0700 and 0600 whatever they had, and what is made
/// later is made with them. SQLite gives its -wal and -shm files the mode of the database file.
/// </summary>
public sealed class DataFolder(IOptions<ServerSettings> settings, ILogger<DataFolder>? logger = null)
{
    private readonly ILogger _logger = (ILogger?)logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The files the server keeps in the folder; nothing else there is touched.</summary>
    private static readonly string[] OwnFiles =
        ["korvella.db", "korvella.db-wal", "korvella.db-shm", "korvella.db-journal", "signing.key"];

    /// <summary>The folders the server keeps in the folder, with every file in them.</summary>
    private static readonly string[] OwnFolders = ["outbox"];

    public string Path { get; } = settings.Value.ResolveDataDir();

    /// <summary>Creates the folder when missing.</summary>
    public void Ensure()
    {
        if (Directory.Exists(Path))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(Path);
        else
            Directory.CreateDirectory(Path, FolderMode);
    }

    /// <summary>
    /// At start: creates the folder, gives it and the server's own files their modes, and makes sure it can be
    /// written; a folder that cannot is refused with a <see cref="StorageStartException"/>.
    /// </summary>
    public void Prepare()
    {
        try
        {
            Ensure();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageStartException($"The data folder {Path} cannot be created: {e.Message}", e);
        }
        if (!OperatingSystem.IsWindows())
        {
            Restrict(Path, FolderMode);
            foreach (var file in OwnFiles)
                Restrict(System.IO.Path.Combine(Path, file), FileMode);
            foreach (var folder in OwnFolders.Select(f => System.IO.Path.Combine(Path, f)).Where(Directory.Exists))
            {
                Restrict(folder, FolderMode);
                foreach (var file in Directory.EnumerateFiles(folder))
                    Restrict(file, FileMode);
            }
        }
        CheckWritable();
    }

    /// <summary>A folder inside the data folder, created when missing.</summary>
    public string Sub(string name)
    {
        Ensure();
        var path = System.IO.Path.Combine(Path, name);
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, FolderMode);
        return path;
    }

    /// <summary>Creates <paramref name="name"/> empty with mode 0600 unless it exists (the SQLite file).</summary>
    public void CreatePrivateFile(string name)
    {
        var file = System.IO.Path.Combine(Path, name);
        if (File.Exists(file))
            return;
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = FileMode;
        try
        {
            using var stream = new FileStream(file, options);
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another node sharing the folder made it first.
        }
    }

    private void Restrict(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows() || !System.IO.Path.Exists(path))
            return;
        try
        {
            var was = File.GetUnixFileMode(path);
            if (was == mode)
                return;
            File.SetUnixFileMode(path, mode);
            _logger.LogInformation("Data folder: {Entry} set to mode {Mode} (was {Was})", path, Octal(mode), Octal(was));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("Data folder: {Entry} keeps its mode, it cannot be changed: {Error}", path, e.Message);
        }
    }

    /// <summary>Writes, syncs and removes a small file: a read-only or full folder fails here, at start.</summary>
    private void CheckWritable()
    {
        var probe = System.IO.Path.Combine(Path, $".write-check-{Guid.NewGuid():N}");
        try
        {
            var options = new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.DeleteOnClose,
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = FileMode;
            using var stream = new FileStream(probe, options);
            stream.Write(new byte[4096]);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageStartException(
                $"The data folder {Path} cannot be written: {e.Message} Give the server's user write access "
                + "(and free space) there, or choose another folder with --data-dir.", e);
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
