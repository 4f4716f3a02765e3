/*
 * Covers the text of crash.log and the description of exceptions that go into it. One test appends
 * two entries and matches the whole file, and the other passes awkward exceptions to
 * CrashLogFile.Describe without writing a file.
 */
using System.Text.RegularExpressions;
using Korvella.Engine.Storage;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

/// <summary>crash.log as the desktop host and the game both append to it.</summary>
public sealed class CrashLogFileTests : HostTest
{
    private sealed class UndescribableException : Exception
    {
        public override string ToString() => throw new InvalidOperationException("no description");
    }

    [Fact]
    public void Entries_with_and_without_a_heading_follow_one_another_in_the_one_file_format()
    {
        var paths = AppPaths.Under(Path.Combine(Root, "app"));
        CrashLogFile.Append(paths, heading: null, "first\n  at Frame()");
        CrashLogFile.Append(paths, "Korvella 1.0, screen Menu", "second");

        var text = File.ReadAllText(CrashLogFile.PathFor(paths));
        // The platform's line ending is escaped for the pattern. The bare \n inside the first
        // report must come through unchanged, even where the platform's own ending differs.
        var nl = Regex.Escape(Environment.NewLine);
        var stamp = @"=== \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ" + nl;
        Assert.Matches(new Regex($"^{stamp}first\n  at Frame\\(\\){nl}{nl}{stamp}Korvella 1\\.0, screen Menu{nl}"
                                 + $"second{nl}{nl}$"), text);
    }

    [Fact]
    public void An_exception_whose_description_throws_or_is_huge_is_still_described_cleaned_and_cut()
    {
        Assert.Equal($"{typeof(UndescribableException).FullName} (its description failed: InvalidOperationException)",
            CrashLogFile.Describe(new UndescribableException()));

        // The message starts with an escape character and runs past a million characters, so one
        // call exercises both the cleaning and the exact length limit.
        var huge = CrashLogFile.Describe(new InvalidOperationException("\u001b[2J" + new string('x', 1 << 20)));
        Assert.Equal(CrashLogFile.MaxReportLength, huge.Length);
        Assert.DoesNotContain('\u001b', huge);
    }
}
