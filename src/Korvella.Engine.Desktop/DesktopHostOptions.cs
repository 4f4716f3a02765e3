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

    /// <summary>
    /// Sets up the app (its objects, its screens, the first screen built at once through
    /// <see cref="Scene.ScreenManager.LoadNow"/>) on another thread while the window opens; it gets the app
    /// and the task done once the first frame is shown. The app is not running anywhere else meanwhile.
    /// </summary>
    public Action<App, Task>? SetUp { get; init; }
}
