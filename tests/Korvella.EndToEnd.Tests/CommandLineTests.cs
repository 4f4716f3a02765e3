/*
 * Starts the built game in a separate process and checks what a terminal user sees: exit code,
 * standard output and the lines on standard error. Each test hands its arguments to one shared
 * runner, which strips the display variables, collects both streams and returns them with the exit
 * code. The codes tell the outcomes apart: 0 for help, 2 for a refused command line or replay
 * file, 3 when start-up reached the window and found no display. A refusal with code 2 therefore
 * shows that the check came before the window.
 */
using System.Diagnostics;

namespace Korvella.EndToEnd.Tests;

/// <summary>
/// The game's own process started as a player starts it: what it says on the terminal and the code it exits
/// with. It runs without a display, so a command line that got as far as opening a window would end with
/// the no-display code instead of being refused.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder and
    /// replay files or logs from one row cannot reach another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-command-line-").FullName;

    /// <summary>
    /// Runs after each test case, when the child process has already ended or been killed by the
    /// runner. An IOException while deleting does not turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    /// <summary>
    /// The first column is split at single spaces, so no argument in a row may contain one. The
    /// second is compared as a prefix and may stop early, as the '--colour' row does. A screen
    /// option given without a value is reported as 'true', which is why a bare '--players' expects
    /// "not 'true'".
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // The command line, the start of the one line the game says on stderr after "Korvella: ".
        { "--screen Ludo_local --player 3", "'--player' is no option of Ludo_local; it takes --players 2|3|4, --autoplay." },
        { "--screen Ludo_local --colour red", "'--colour' is no option of Ludo_local" },
        { "--screen Ludo_local --players 7", "'--players' on Ludo_local wants 2 to 4, not '7'." },
        { "--screen Ludo_local --players", "'--players' on Ludo_local wants 2 to 4, not 'true'." },
        { "--screen MenuScene --open nope", "'--open' is no option of MenuScene, which takes none." },
        { "--screen LoginSplash --open nope", "'--open' on LoginSplash wants email, register, reset" },
        { "--screen GameScene --offline --players 3", "'--players' on GameScene wants 2 or 4, not '3'." },
        { "--screen GameScene --mode Foo", "'--mode' on GameScene wants Classic, Master, Quick, not 'Foo'." },
        { "--screen GameScene --fee 0", "'--fee' on GameScene wants a number of coins above 0, not '0'." },
        { "--screen GameScene --autoplay maybe", "'--autoplay' on GameScene is a switch" },
        { "--screen Nowhere", "There is no screen called 'Nowhere'. The screens are: LoginSplash, MenuScene," },
        { "--open email", "Unknown flag '--open'." },
        { "--fulscreen", "Unknown flag '--fulscreen'." },
        { "--windowed 10x10", "'--windowed 10x10': each side must be from 64 to 16384 pixels." },
        { "--server ftp://example.org", "'--server' wants an address such as http://example.org:5080" },
        { "--after 3", "'--after' only goes with '--screenshot FILE'." },
        { "stray", "Unexpected argument 'stray'." },
        { "--replay", "'--replay' needs a value." },
        { "--replay a.json --screen MenuScene", "'--replay FILE' opens its own screen" },
    };

    /// <summary>Replay files that are not replays: the one line names the file and why.</summary>
    public static TheoryData<string, string> NotReplays => new()
    {
        { "not JSON at all\nsecond line", "Not a replay: " },
        { """{"v":2,"mode":"Classic","seats":["a","b"],"first":0,"diagonal":true,"dice":[],"delays":[],"events":""}""",
            "Not a replay this game reads: version 2, not 1." },
        { """{"v":1,"mode":"Classic","seats":["a","b"],"first":0,"diagonal":true,"dice":[],"delays":[],"events":"r1.3"}""",
            "Not a replay of a match the rules allow: event 1 (seat 1 rolls 3) does not fit the match" },
    };

    /// <summary>
    /// Each row writes its text to a real file, because the message must name the path that was
    /// passed. A first line with a stray newline in it, as in the row that is not JSON, must still
    /// come out as one error line.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotReplays))]
    public void A_replay_file_that_is_not_one_is_refused_in_one_line_with_code_2_before_any_window(string text,
        string why)
    {
        var file = Path.Combine(_root, "match.json");
        File.WriteAllText(file, text.Replace("\\n", "\n"));
        var run = Run("--replay", file);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"Korvella: {file}: {why}", line);

        // The same refusal for a path that was never written. Only the end of the line is
        // compared, which covers the file name and the reason.
        var missing = Run("--replay", Path.Combine(_root, "none.json"));
        Assert.Equal(2, missing.ExitCode);
        Assert.EndsWith("none.json: There is no such file.", Assert.Single(missing.ErrorLines));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_flag_or_screen_option_is_refused_in_one_line_with_code_2_before_any_window(string args,
        string problem)
    {
        // "--screen Ludo_local --players 7" becomes four arguments, passed on one by one without a
        // shell.
        var run = Run(args.Split(' '));

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // The prefix check leaves the rest of the line free, while Assert.Single above still fails
        // if a second line, such as a stack trace, follows it.
        Assert.StartsWith("Korvella: " + problem, line);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void Help_lists_the_flags_every_screen_and_each_screen_option_with_its_values()
    {
        var run = Run("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        foreach (var expected in new[]
                 {
                     "--data-dir DIR", "--screen NAME", "--screenshot FILE", "--windowed WxH", "--server URL",
                     "LoginSplash", "--open email|register|reset|connection-lost", "MenuScene", "Main_Menu_local",
                     "Ludo_local", "--players 2|3|4", "GameScene", "--players 2|4", "--mode Classic|Master|Quick",
                     "--fee COINS", "--offline", "--autoplay", "--replay FILE", "Replay", "--file FILE", "History",
                 })
        {
            // Looks for each text anywhere in the output, so order and layout may change. A
            // renamed flag, screen or value list must be changed here too.
            Assert.Contains(expected, run.Output);
        }
    }

    [Fact]
    public void Without_a_display_one_line_says_so_and_the_log_lines_stay_in_the_log_file()
    {
        // No screen or other flag is given, so nothing is refused and start-up goes on to the
        // window. The data folder is passed so that the log lands under this test's own folder,
        // where it is read below.
        var run = Run("--data-dir", _root);

        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Equal("Korvella could not open a window: no display found (set DISPLAY or run under a desktop session).",
            line);
        Assert.Empty(run.Output);
        // The set-up ran beside the window's attempt to open, and logged as it always does: to the file.
        var log = File.ReadAllText(Path.Combine(_root, "state", "korvella.log"));
        // These two texts are matched as the game logs them, so a change to either log message
        // breaks this test.
        Assert.Contains("FBManager awake", log);
        Assert.Contains("Got it ajhnfjfv", log);
    }

    /// <summary>
    /// Output is kept exactly as written, while ErrorLines has blank lines dropped and each line
    /// trimmed, so Assert.Single counts only lines with text.
    /// </summary>
    private sealed record Finished(int ExitCode, string Output, IReadOnlyList<string> ErrorLines);

    private static Finished Run(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs under, which keeps the
        // child on the same one; otherwise "dotnet" is looked up on the path. UseShellExecute must
        // be false for the redirection and for the environment changes below.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvella.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Start info begins with a copy of this process's environment, so removing the variables
        // hides the display from the child alone.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both reads start before the wait. If one stream were left unread, a child that filled
        // its pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Ends the child with anything it started, so a hung run leaves no process behind to
            // hold files in the test folder.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Korvella {string.Join(' ', args)} did not end within a minute.");
        }

        process.WaitForExit();
        // Result waits until the stream is closed. Splitting at '\n' and trimming also removes a
        // '\r', so "a\r\n\nb\r\n" gives two lines, "a" and "b".
        var lines = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Finished(process.ExitCode, output.Result, lines);
    }
}
