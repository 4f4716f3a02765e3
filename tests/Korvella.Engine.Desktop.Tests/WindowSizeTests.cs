using Korvella.Engine.Desktop;
using Xunit;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>The window opened without a size is landscape on a landscape monitor and fits the monitor it opens on.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1366, 768, 1152, 648)]
    [InlineData(1280, 720, 1088, 612)]
    // A portrait monitor gets the window turned, for the portrait layouts.
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(768, 1366, 648, 1152)]
    public void A_window_without_a_size_is_16_by_9_its_monitor_s_way_round_and_inside_it(int monitorWidth,
        int monitorHeight, int width, int height)
    {
        var size = DesktopWindowOptions.FitTo(monitorWidth, monitorHeight);

        Assert.Equal((width, height), size);
        Assert.Equal(monitorWidth > monitorHeight, width > height);
        Assert.True(width <= monitorWidth * DesktopWindowOptions.MonitorShare
                    && height <= monitorHeight * DesktopWindowOptions.MonitorShare);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 1080)]
    [InlineData(1920, 0)]
    public void A_monitor_of_no_size_leaves_the_default_window(int monitorWidth, int monitorHeight) =>
        Assert.Null(DesktopWindowOptions.FitTo(monitorWidth, monitorHeight));
}
