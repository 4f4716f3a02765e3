namespace Korvella.Engine.Desktop.Tests.Support;

/// <summary>A test that opens the real window: skipped, saying why, on a machine with no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay())
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run under xvfb-run to include window tests.";
    }

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
