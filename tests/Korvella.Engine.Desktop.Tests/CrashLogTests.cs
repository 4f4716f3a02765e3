/*
 * Delegates that throw or return are run through CrashLog.Guard, and the file at CrashLog.PathFor
 * is then read back. Guard must turn an escaping exception into exit code 1 and a written report,
 * and otherwise hand on the delegate's own result. Each test works under a fresh temporary root,
 * deleted in a finally block, so the log holds only the reports that test caused.
 */
using System.Text;
using Korvella.Engine.Storage;

namespace Korvella.Engine.Desktop.Tests;

public sealed class CrashLogTests
{
    [Fact]
    public void An_exception_escaping_the_run_is_appended_to_the_crash_log_and_fails_the_exit_code()
    {
        var root = Directory.CreateTempSubdirectory("korvella-crash-").FullName;
        var paths = AppPaths.Under(root);
        try
        {
            var first = CrashLog.Guard(paths, () => throw new InvalidOperationException("board fell over"));
            // Goes to the same log as the first crash: finding both messages afterwards shows that
            // a later report does not overwrite an earlier one.
            CrashLog.Guard(paths, () => throw new FileNotFoundException("second one"));
            var fine = CrashLog.Guard(paths, () => 0);

            Assert.Equal(1, first);
            Assert.Equal(0, fine);
            var text = File.ReadAllText(CrashLog.PathFor(paths));
            Assert.Contains("board fell over", text);
            Assert.Contains("second one", text);
            Assert.StartsWith(paths.StateDir, CrashLog.PathFor(paths));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Pairs of exception message and the text that must survive. A lone surrogate has no UTF-8
    /// form, so U+FFFD stands in its place with the words around it intact. Of the 1,048,576 x's, a
    /// run of at least 1000 must remain after the cut.
    /// </summary>
    public static TheoryData<string, string> BrokenMessages => new()
    {
        { "chat from bob: hi \uD800;bob", "chat from bob: hi \uFFFD;bob" },
        { new string('x', 1 << 20), new string('x', 1000) },
    };

    [Theory]
    // Run-time data: a lone surrogate would not survive the runner's serialisation of discovered cases.
    [MemberData(nameof(BrokenMessages), DisableDiscoveryEnumeration = true)]
    public void A_crash_whose_text_is_broken_or_huge_is_still_recorded_cleaned_and_cut(string message, string kept)
    {
        var root = Directory.CreateTempSubdirectory("korvella-crash-").FullName;
        var paths = AppPaths.Under(root);
        try
        {
            var code = CrashLog.Guard(paths, () => throw new InvalidOperationException(message));

            Assert.Equal(1, code);
            // The strict decoder throws on malformed bytes instead of quietly replacing them, so
            // the file itself has to be valid UTF-8.
            var text = File.ReadAllText(CrashLog.PathFor(paths), new UTF8Encoding(false, throwOnInvalidBytes: true));
            Assert.Contains(kept, text);
            Assert.Contains(nameof(InvalidOperationException), text);
            // The length is that of the whole file, which holds one report here; up to 100
            // characters beyond the cap are accepted.
            Assert.True(text.Length <= CrashLogFile.MaxReportLength + 100, $"a report of {text.Length} characters");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("GameScene", "Korvella 1.4 (2.0.1), screen GameScene")]
    [InlineData(null, "Korvella 1.4 (2.0.1), screen (none)")]
    public void A_crash_report_names_the_version_and_the_screen_showing_when_it_crashed(string? screen,
        string heading)
    {
        var root = Directory.CreateTempSubdirectory("korvella-crash-").FullName;
        var paths = AppPaths.Under(root);
        try
        {
            var context = new CrashContext("1.4 (2.0.1)");
            var showing = "LoginSplash";
            // The lambda captures the variable, not its present value, so a report naming
            // LoginSplash would mean the screen was read before the crash. A null screen is
            // written as "(none)".
            context.Screen = () => showing;

            var code = CrashLog.Guard(paths, () =>
            {
                // The screen changes during the run: the report names the one of the moment it crashed.
                showing = screen;
                throw new InvalidOperationException("board fell over");
            }, context);

            Assert.Equal(1, code);
            var lines = File.ReadAllLines(CrashLog.PathFor(paths));
            // The order of lines is fixed: a separator, the version and screen, then the exception
            // with its full type name and message.
            Assert.StartsWith("=== ", lines[0]);
            Assert.Equal(heading, lines[1]);
            Assert.StartsWith("System.InvalidOperationException: board fell over", lines[2]);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_screen_that_cannot_be_read_at_the_crash_still_leaves_the_report()
    {
        var root = Directory.CreateTempSubdirectory("korvella-crash-").FullName;
        var paths = AppPaths.Under(root);
        try
        {
            // The screen callback itself throws while the report is being made; that second
            // failure must end as "(none)" and not replace or lose the exception being recorded.
            var context = new CrashContext("1.4") { Screen = () => throw new ObjectDisposedException("app") };

            CrashLog.Guard(paths, () => throw new InvalidOperationException("board fell over"), context);

            var text = File.ReadAllText(CrashLog.PathFor(paths));
            Assert.Contains("Korvella 1.4, screen (none)", text);
            Assert.Contains("board fell over", text);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
