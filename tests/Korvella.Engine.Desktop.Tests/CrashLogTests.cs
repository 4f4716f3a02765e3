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
            var text = File.ReadAllText(CrashLog.PathFor(paths), new UTF8Encoding(false, throwOnInvalidBytes: true));
            Assert.Contains(kept, text);
            Assert.Contains(nameof(InvalidOperationException), text);
            Assert.True(text.Length <= CrashLogFile.MaxReportLength + 100, $"a report of {text.Length} characters");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
