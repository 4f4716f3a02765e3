using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Korvella.Packaging.Tests;

/// <summary>
/// One run of <c>packaging/build.sh</c> for the whole test class, on a copy of the repository's sources (so its
/// Release publishes never touch the working tree the other tests build in).
/// </summary>
public sealed partial class ReleaseBuild : IDisposable
{
    public ReleaseBuild()
    {
        Root = FindRoot();
        Version = StoredVersion(Root);
        Work = Directory.CreateTempSubdirectory("korvella-release-").FullName;
        Sources = Path.Combine(Work, "src-copy");
        Out = Path.Combine(Work, "out");
        CopySources(Root, Sources);
        Log = Run("bash", ["packaging/build.sh", Version, Out], Sources, TimeSpan.FromMinutes(25));
    }

    /// <summary>The repository this test runs in.</summary>
    public string Root { get; }

    /// <summary>The version Directory.Build.props holds.</summary>
    public string Version { get; }

    public string Work { get; }

    public string Sources { get; }

    /// <summary>The folder build.sh made its files in.</summary>
    public string Out { get; }

    /// <summary>What build.sh printed.</summary>
    public string Log { get; }

    public string GameDeb => Path.Combine(Out, $"korvella_{Version}_amd64.deb");

    public string ServerDeb => Path.Combine(Out, $"korvella-server_{Version}_amd64.deb");

    public string Portable => Path.Combine(Out, $"korvella-{Version}-linux-x64.tar.gz");

    public static string StoredVersion(string root) =>
        VersionElement().Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props"))).Groups[1].Value;

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    /// <summary>Runs a program to its end; its output and errors together. Fails the test on a non-zero exit.</summary>
    public static string Run(string program, IEnumerable<string> arguments, string? folder = null,
        TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null, bool check = true)
    {
        var (code, output) = RunWithCode(program, arguments, folder, timeout, environment);
        if (check && code != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {code}:\n{output}");
        return output;
    }

    public static (int Code, string Output) RunWithCode(string program, IEnumerable<string> arguments,
        string? folder = null, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder ?? Environment.CurrentDirectory,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not end in time");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    public static bool Has(string program) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':')
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    private static string FindRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Korvella.sln")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("no Korvella.sln above the test");
    }

    /// <summary>The sources a clean clone has: everything but build output and packaging output.</summary>
    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(folder);
            if (name is "bin" or "obj" or "out" or ".git" or "TestResults")
                continue;
            CopySources(folder, Path.Combine(to, name));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Work, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is only disk.
        }
    }
}
