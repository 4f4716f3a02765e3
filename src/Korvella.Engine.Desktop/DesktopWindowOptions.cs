namespace Korvella.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed record DesktopWindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Client size in screen units. Null opens a portrait 9:16 window 85% of the monitor's height
    /// (540 x 960 when the monitor's size is unknown).
    /// </summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Covers the whole monitor (a borderless window the size of the screen).</summary>
    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Korvella";
}
