using Korvella.Engine.Storage;

namespace Korvella.Engine.Desktop;

/// <summary>What a desktop run needs: fonts, folders, the window, and an optional timed screenshot.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>Folder of the bundled TTF files.</summary>
    public required string FontFolder { get; init; }

    /// <summary>Where settings, data and logs go; null uses the user's standard folders.</summary>
    public AppPaths? Paths { get; init; }

    public DesktopWindowOptions Window { get; init; } = new();

    /// <summary>A PNG to write once <see cref="ScreenshotAfter"/> seconds have passed; the run then ends.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; }
}
