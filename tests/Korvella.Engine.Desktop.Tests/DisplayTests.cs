namespace Korvella.Engine.Desktop.Tests;

/// <summary>Without a display the window is refused with a clear error, not left to crash in raylib.</summary>
public sealed class DisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_an_x_or_wayland_display(string? display, string? wayland, bool opens)
    {
        var missing = DesktopBackend.MissingDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(opens, missing == null);
        if (!opens)
            Assert.Contains("no display", missing);
    }
}
