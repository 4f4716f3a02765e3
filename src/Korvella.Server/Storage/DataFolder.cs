using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Storage;

/// <summary>The server's data folder (database file, signing key, mail outbox), readable by its user only.</summary>
public sealed class DataFolder(IOptions<ServerSettings> settings)
{
    public string Path { get; } = settings.Value.ResolveDataDir();

    public void Ensure()
    {
        if (Directory.Exists(Path))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(Path);
        else
            Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A folder inside the data folder, created when missing.</summary>
    public string Sub(string name)
    {
        Ensure();
        var path = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(path);
        return path;
    }
}
