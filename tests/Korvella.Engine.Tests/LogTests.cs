/*
 * Checks that the log stays readable and bounded whatever text it is given. Three tests open a Log
 * directly, on a file under Root or with a null path when only the Recent list matters; the last
 * one drives a host through a failing frame. Where broken text was logged, the file is read back
 * with a strict UTF-8 decoder, so an invalid byte fails the read itself.
 */
using System.Text;
using Korvella.Engine.Storage;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class LogTests : HostTest
{
    private string LogPath => Path.Combine(Root, "state", "korvella.log");

    /// <summary>
    /// Each row is the message and the text expected in the file: half a surrogate pair becomes
    /// U+FFFD and an escape character becomes a space, while a line break is kept.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { "chat from bob: hi \uD800;bob", "chat from bob: hi \uFFFD;bob" },
        { "dropped \uDC00 event", "dropped \uFFFD event" },
        { "ends on a half pair \uD83D", "ends on a half pair \uFFFD" },
        { "stack\n  at Frame()", "stack\n  at Frame()" },
        { "escape \u001b[2J from a peer", "escape  [2J from a peer" },
    };

    [Theory]
    // Run-time data: a lone surrogate would not survive the runner's serialisation of discovered cases.
    [MemberData(nameof(Lines), DisableDiscoveryEnumeration = true)]
    public void A_line_with_broken_or_control_text_is_written_and_the_lines_after_it_too(string message,
        string written)
    {
        using (var log = new Log(LogPath, console: false))
        {
            log.Info(message);
            log.Info("the next line");
        }

        var text = File.ReadAllText(LogPath, new UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.Contains(written, text);
        Assert.Contains("the next line", text);
    }

    [Fact]
    public void A_megabyte_line_is_cut_in_the_file_and_in_memory()
    {
        var huge = new string('x', 1 << 20);
        using (var log = new Log(LogPath, console: false))
        {
            log.Warn(huge);
            log.Info("after");
            var kept = log.Recent[0];
            // The 64 extra characters leave room for what the log puts around the message.
            Assert.InRange(kept.Length, Log.MaxMessageLength, Log.MaxMessageLength + 64);
            Assert.EndsWith(PrintableText.Ellipsis.ToString(), kept);
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.True(lines[0].Length <= Log.MaxMessageLength + 64, $"a line of {lines[0].Length} characters");
    }

    [Theory]
    [InlineData(80, 1 << 20)]
    [InlineData(5_000, 10)]
    [InlineData(2_000, 3_000)]
    public void Recent_lines_stay_within_their_count_and_characters(int lines, int length)
    {
        // 80 lines of 1,048,576 characters press on the character limit, 5,000 lines of 10 on the
        // line count.
        using var log = new Log(null, console: false);
        var message = new string('m', length);
        for (var i = 0; i < lines; i++)
            log.Info(message);
        log.Info("last");

        var recent = log.Recent;
        Assert.InRange(recent.Count, 1, Log.RecentLines);
        Assert.True(recent.Sum(l => l.Length) <= Log.RecentCharacters);
        // The newest line is at the end of the list, so trimming has to drop from the front.
        Assert.EndsWith("last", recent[^1]);
    }

    [Fact]
    public void An_error_with_a_broken_text_and_a_throwing_listener_does_not_escape_the_frame()
    {
        var host = NewHost(throwOnError: false);
        var heard = 0;
        host.App.Error += _ =>
        {
            heard++;
            throw new InvalidOperationException("listener fails too");
        };
        host.App.Post(() => throw new FormatException("bad event from bob: hi \uD800;bob"));

        host.Step(2);
        host.App.Log.Info("still logging");

        // The listener's own exception is logged but not raised as a second error, so the count
        // stays at one over two frames.
        Assert.Equal(1, heard);
        var recent = host.App.Log.Recent;
        Assert.Contains(recent, l => l.Contains("hi \uFFFD;bob"));
        Assert.Contains(recent, l => l.Contains("listener fails too"));
        Assert.Contains(recent, l => l.EndsWith("still logging"));
        var file = File.ReadAllText(host.App.Paths.LogFile, new UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.Contains("still logging", file);
    }
}
