using System.Diagnostics;

namespace Korvella.Platform.Credentials;

/// <summary>
/// The desktop Secret Service over D-Bus, through the <c>secret-tool</c> command. Names go as separate
/// arguments (never through a shell) and secrets through standard input, so neither shows in a
/// process list nor can change what the command does.
/// </summary>
public sealed class SecretServiceCredentialStore : ICredentialStore
{
    private const string Service = "korvella";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);
    private readonly string _tool;

    private SecretServiceCredentialStore(string tool) => _tool = tool;

    /// <summary>The store when a D-Bus session with a working Secret Service is there, else null.</summary>
    public static SecretServiceCredentialStore? TryConnect()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            return null;
        var tool = FindOnPath("secret-tool");
        if (tool == null)
            return null;
        var store = new SecretServiceCredentialStore(tool);
        // A lookup of a name nobody stored answers with exit code 1 when the service is up; a missing
        // or locked-out service fails differently or hangs, and then the file store takes over.
        var probe = store.Call(null, "lookup", "service", Service, "name", "probe");
        return probe.Exited && probe.Code is 0 or 1 ? store : null;
    }

    public string? Get(string name)
    {
        var result = Call(null, "lookup", "service", Service, "name", name);
        return result is { Exited: true, Code: 0 } ? result.Output : null;
    }

    public bool Set(string name, string value)
    {
        var result = Call(value, "store", "--label", "Korvella " + name, "service", Service, "name", name);
        return result is { Exited: true, Code: 0 };
    }

    public void Delete(string name) => Call(null, "clear", "service", Service, "name", name);

    private (bool Exited, int Code, string Output) Call(string? input, params string[] args)
    {
        var start = new ProcessStartInfo(_tool)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
                return (false, -1, "");
            if (input != null)
                process.StandardInput.Write(input);
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(CallTimeout))
            {
                process.Kill(entireProcessTree: true);
                return (false, -1, "");
            }

            return (true, process.ExitCode, output.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException
                                       or InvalidOperationException)
        {
            return (false, -1, "");
        }
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
                return path;
        }

        return null;
    }
}
