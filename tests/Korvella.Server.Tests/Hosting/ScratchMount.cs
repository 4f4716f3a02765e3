using System.Diagnostics;

namespace Korvella.Server.Tests.Hosting;

/// <summary>
/// A small tmpfs of its own, for tests that need a disk that runs full under a running server, or a folder
/// that cannot be written even by root. Mounting needs root; <see cref="SkipReason"/> says why a test cannot
/// have one.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Null when a tmpfs can be mounted here, else why not.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "tmpfs mounts need Linux"
        : Environment.UserName != "root" ? "mounting a tmpfs needs root"
        : null;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on a new temporary folder.</summary>
    public static ScratchMount Create(int kilobytes = 2048)
    {
        var path = Directory.CreateTempSubdirectory("korvella-scratch-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        return new ScratchMount(path);
    }

    /// <summary>
    /// Another view of <paramref name="folder"/> that cannot be written: a read-only bind mount, which holds
    /// for root too (file modes do not).
    /// </summary>
    public static ScratchMount ReadOnlyView(string folder)
    {
        var path = Directory.CreateTempSubdirectory("korvella-readonly-").FullName;
        Run("mount", "--bind", folder, path);
        Run("mount", "-o", "remount,ro,bind", path);
        return new ScratchMount(path);
    }

    /// <summary>Fills what space is left with one file.</summary>
    public void Fill()
    {
        using var stream = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write,
            FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', args)}: {error}");
    }
}
