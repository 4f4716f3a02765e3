namespace Korvella.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed record DesktopWindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>How much of the monitor a window opened without a size takes, at most, on each side.</summary>
    public const float MonitorShare = 0.85f;

    /// <summary>
    /// Client size in screen units. Null opens a landscape 16:9 window of <see cref="FitTo"/> the monitor
    /// (1280 x 720 when the monitor's size is unknown).
    /// </summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Covers the whole monitor (a borderless window the size of the screen).</summary>
    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Korvella";

    /// <summary>
    /// Where the window's placement is kept (<see cref="WindowPlacement"/>): a window opened without a size
    /// opens where it last was, where a monitor still shows that; closing it keeps where it is. Null keeps none.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>
    /// The landscape 16:9 window for a monitor: 1280 x 720 when that fits in <see cref="MonitorShare"/> of it,
    /// else the largest 16:9 window that does (9:16, 720 x 1280 at most, on a portrait monitor); null for a
    /// monitor of no size.
    /// </summary>
    public static (int Width, int Height)? FitTo(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return null;
        // A monitor turned on its side gets the same window turned: the portrait layouts are there for it.
        if (monitorHeight > monitorWidth)
            return FitTo(monitorHeight, monitorWidth) is var (w, h) ? (h, w) : null;
        var room = Math.Min(monitorWidth * MonitorShare / 16f, monitorHeight * MonitorShare / 9f);
        var unit = Math.Min(DefaultWidth / 16, (int)room);
        return unit <= 0 ? (monitorWidth, monitorHeight) : (unit * 16, unit * 9);
    }
}
