/*
 * Runs the server under dotnet on a port the system picks, and learns the address by watching its
 * console output. StartAsync returns only once that address is known, and throws if the process
 * exits first or stays silent for 60 seconds. The caller then owns the process and ends it through
 * KillHard or Dispose.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Korvella.Server.Tests.Hosting;

/// <summary>
/// The server as a process of its own (<c>dotnet Korvella.Server.dll</c>), for tests that kill it the hard way.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    public static async Task<ServerProcess> StartAsync(string dataDir, string? postgres = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Korvella.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        if (postgres is not null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgres);
        }
        foreach (var (key, value) in ServerInstance.TestDefaults)
            start.ArgumentList.Add($"--Korvella:{key}={value}");
        // Plain-text console output keeps the address in the form the Listening pattern expects.
        start.Environment["Logging__Console__FormatterName"] = "simple";
        var process = Process.Start(start)!;
        // Continuations run asynchronously so the awaiting code does not run on the thread that
        // raises the output event. Whichever comes first, address or exit, settles the task; later
        // Try calls do nothing.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server exited"));
        // Exited is raised only with this on.
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        // Stderr is read and dropped, since a full pipe would block the server.
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            // No ServerProcess exists yet for a caller to dispose, so the child must be ended
            // here.
            process.Kill(true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed that was not already on disk.</summary>
    public void KillHard()
    {
        _process.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting lets the process release its files before a restart
        // uses the folder.
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            KillHard();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
