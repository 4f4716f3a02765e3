/*
 * Covers a stored window placement from disk to screen. Load and Save are tried on files in a
 * temporary folder, with null standing for no usable placement, and FitTo is tried against a fixed
 * pair of monitors.
 */
using Korvella.Engine.Desktop;

namespace Korvella.Engine.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Each tuple is x, y, width, height. The second monitor starts where the first ends and
    /// reaches x = 3200.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    private readonly string _folder = Directory.CreateTempSubdirectory("korvella-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null expectation means no monitor shows the window. For the pulled-in case, 2500 + 1000 =
    /// 3500 passes the right edge at 3200, so X becomes 3200 - 1000 = 2200 and the size stays.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement?> Fits => new()
    {
        { "on the first monitor", new(100, 80, 1280, 720), new(100, 80, 1280, 720) },
        { "on the second monitor", new(2000, 100, 800, 600), new(2000, 100, 800, 600) },
        { "bigger than its monitor: shrunk", new(1950, 10, 1600, 1200), new(1920, 0, 1280, 1024) },
        { "hanging off the right edge: pulled in", new(2500, 50, 1000, 600), new(2200, 50, 1000, 600) },
        { "on a monitor unplugged since", new(4000, 100, 800, 600), null },
        { "above every monitor", new(100, -500, 800, 400), null },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_kept_only_where_a_monitor_shows_it(string what, WindowPlacement stored,
        WindowPlacement? expected) =>
        Assert.True(expected == stored.FitTo(TwoMonitors), what);

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"X":0,"Y":0,"Width":10,"Height":10}""")]
    [InlineData("""{"X":0,"Y":0,"Width":"wide","Height":700}""")]
    public void A_file_that_says_no_usable_placement_is_none(string text)
    {
        // The fourth text is valid JSON with all four numbers, so there it is the 10 by 10 size
        // that must be turned down.
        var path = WindowPlacement.PathIn(_folder);
        File.WriteAllText(path, text);
        Assert.Null(WindowPlacement.Load(path));
    }

    [Fact]
    public void A_saved_placement_reads_back_and_no_file_is_none()
    {
        // The test does not create the config folder itself, so Save has to work without its
        // caller doing so.
        var path = WindowPlacement.PathIn(Path.Combine(_folder, "config"));
        Assert.Null(WindowPlacement.Load(path));
        Assert.True(new WindowPlacement(10, 20, 1280, 720).Save(path));
        Assert.Equal(new WindowPlacement(10, 20, 1280, 720), WindowPlacement.Load(path));
    }
}
