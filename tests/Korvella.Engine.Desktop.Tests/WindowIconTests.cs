/*
 * Renders the window icon at 64 pixels and checks its RGBA bytes at a few telling points:
 * transparent corners, a white centre and four opaque quarters.
 */
namespace Korvella.Engine.Desktop.Tests;

public sealed class WindowIconTests
{
    [Fact]
    public void Icon_is_a_rounded_square_of_four_colours_with_a_white_pip()
    {
        const int size = 64;
        var rgba = WindowIcon.Render(size);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            var i = (y * size + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(size - 1, size - 1).A);
        Assert.Equal((255, 255, 255, 255), At(size / 2, size / 2));
        // The points mirror each other (51 = 63 - 12), one in each quarter; Distinct then proves
        // that no two quarters share a colour.
        var quarters = new[] { At(12, 12), At(51, 12), At(12, 51), At(51, 51) };
        Assert.All(quarters, q => Assert.Equal(255, q.A));
        Assert.Equal(4, quarters.Distinct().Count());
    }
}
