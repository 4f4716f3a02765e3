namespace Korvella.Engine.Desktop.Tests.Support;

/// <summary>A table of cases that opens the real window: skipped, saying why, with no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay())
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run under xvfb-run to include window tests.";
    }
}
