/*
 * Holds a pixel box as corner and size, with intersections that never come out negative.
 */
namespace Korvella.Engine.Desktop.Rendering;

/// <summary>An axis-aligned rect in whole window pixels (a scissor box).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect FromBounds(int left, int top, int right, int bottom) =>
        new(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));

    /// <summary>
    /// Boxes that do not meet give an empty one: spans 0 to 10 and 20 to 30 give X 20, width 0.
    /// </summary>
    public PixelRect Intersect(PixelRect other) =>
        FromBounds(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(X + Width, other.X + other.Width),
            Math.Min(Y + Height, other.Y + other.Height));
}
