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
}
