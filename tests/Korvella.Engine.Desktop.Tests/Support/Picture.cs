/*
 * Decodes a PNG capture into RGBA bytes once, so tests can ask for the colour or brightness of
 * single window pixels. The indexers and Brightness read the same buffer, and Near compares a
 * pixel read this way with an expected colour.
 */
using System.Numerics;
using StbImageSharp;

namespace Korvella.Engine.Desktop.Tests.Support;

/// <summary>A decoded capture, read pixel by pixel.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public Picture(string pngPath)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(pngPath), ColorComponents.RedGreenBlueAlpha);
        Width = image.Width;
        Height = image.Height;
        _rgba = image.Data;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows are stored top to bottom, four bytes a pixel: in a 540-wide picture (125, 100)
            // starts at byte 216500. Keep x below Width, or the index lands in a later row.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public (byte R, byte G, byte B, byte A) this[Vector2 p] => this[(int)p.X, (int)p.Y];

    /// <summary>Brightness 0..1 (the mean of the three channels).</summary>
    public float Brightness(int x, int y)
    {
        var (r, g, b, _) = this[x, y];
        return (r + g + b) / (3f * 255f);
    }

    /// <summary>
    /// Alpha is ignored and the tolerance is inclusive per channel: red 230 accepts 206 to 254.
    /// </summary>
    public static bool Near((byte R, byte G, byte B, byte A) actual, (byte R, byte G, byte B) expected,
        int tolerance = 24) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
                                                     && Math.Abs(actual.B - expected.B) <= tolerance;
}
