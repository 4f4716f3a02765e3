/*
 * Tests the local event log on its own, without the rest of the game. Events are handed to Write,
 * Flush waits until they are on disk, and Lines reads the file back as one JSON object per line.
 * The tests cover writes from parallel callers, the JSON form of each kind of value, and a file
 * that cannot be opened for a while.
 */
using System.Text.Json.Nodes;
using Korvella.Engine.Headless;
using Korvella.Game.Analytics;
using Korvella.Platform.Analytics;

namespace Korvella.Game.Tests.Analytics;

public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so no log lines carry over between tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly AnalyticsLog _log;

    public AnalyticsLogTests()
    {
        _host = new HeadlessHost(_root);
        _log = new AnalyticsLog(_host.App);
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder in time.
        }
    }

    /// <summary>
    /// The time is fixed, so the text of the time field can be compared exactly.
    /// </summary>
    private static AnalyticsEvent Event(string name, params AnalyticsParameter[] parameters) =>
        new(name, new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero), parameters);

    /// <summary>
    /// Call Flush first, since writes may still be pending. A line broken by another writer would
    /// fail to parse here.
    /// </summary>
    private JsonObject[] Lines() =>
        File.ReadAllLines(_log.FilePath).Select(l => (JsonObject)JsonNode.Parse(l)!).ToArray();

    [Fact]
    public void Events_written_from_several_threads_arrive_each_on_its_own_line_and_in_order_per_thread()
    {
        const int perThread = 200;
        // Each of the four workers writes under its own event name, t0 to t3, with i counting from
        // 0 to 199, so both the source and the order can be read back from the file.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < perThread; i++)
                _log.Write(Event($"t{t}", AnalyticsParameter.Whole("i", i)));
        });
        _log.Flush();

        var lines = Lines();
        Assert.Equal(4 * perThread, lines.Length);
        // Lines of different workers may interleave freely. GroupBy keeps the file order within a
        // group, so each group must read 0 to 199 without a gap or a swap.
        foreach (var thread in lines.GroupBy(l => (string)l["event"]!))
            Assert.Equal(Enumerable.Range(0, perThread), thread.Select(l => (int)l["params"]!["i"]!));
    }

    [Fact]
    public void Parameters_keep_their_kind_and_a_value_json_cannot_hold_is_kept_as_text()
    {
        // The cases that break easily: quotes and a non-ASCII letter, a float widened to double, a
        // whole number too large for a double to hold exactly, and two values that JSON numbers
        // cannot express.
        _log.Write(Event("kinds",
            AnalyticsParameter.Text("text", "a \"quoted\" é"),
            AnalyticsParameter.Real("real", 0.4f),
            AnalyticsParameter.Whole("whole", long.MaxValue),
            AnalyticsParameter.Real("nan", double.NaN),
            AnalyticsParameter.Real("inf", double.PositiveInfinity)));
        _log.Flush();

        var line = Assert.Single(Lines());
        Assert.Equal("2026-12-23T10:00:00.0000000Z", (string)line["time"]!);
        var p = line["params"]!.AsObject();
        Assert.Equal("a \"quoted\" é", (string)p["text"]!);
        // The expected value is 0.4f widened to double, not 0.4, since the float's rounding is
        // kept.
        Assert.Equal((double)0.4f, (double)p["real"]!);
        Assert.Equal(long.MaxValue, (long)p["whole"]!);
        Assert.Equal("NaN", (string)p["nan"]!);
        Assert.Equal("Infinity", (string)p["inf"]!);
    }

    [Fact]
    public void An_unwritable_file_drops_the_events_with_a_warning_and_later_ones_are_written_once_it_can_be()
    {
        // A folder at the file's path makes opening it fail without depending on file permissions.
        Directory.CreateDirectory(_log.FilePath); // a folder where the file should be
        _log.Write(Event("lost"));
        _log.Flush();
        Assert.Contains(_host.App.Log.Recent, l => l.Contains("Analytics event lost dropped"));

        // With the folder gone the path can be written again. The same log instance recovers, and
        // the lost event is not written later.
        Directory.Delete(_log.FilePath);
        _log.Write(Event("kept"));
        _log.Flush();
        Assert.Equal(["kept"], Lines().Select(l => (string)l["event"]!));
    }
}
