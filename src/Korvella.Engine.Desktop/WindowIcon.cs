using System.Numerics;

namespace Korvella.Engine.Desktop;

/// <summary>
/// The window's icon, drawn in code: a rounded square of four coloured quarters with a white die pip
/// in the middle. Edges are antialiased by sampling each pixel several times.
/// </summary>
internal static class WindowIcon
{
    private static readonly (byte R, byte G, byte B)[] Quarters =
    [
        (0xE5, 0x3B, 0x3B), // top-left red
        (0x2E, 0xA8, 0x4F), // top-right green
        (0x2F, 0x6F, 0xE0), // bottom-left blue
        (0xF2, 0xC0, 0x1E), // bottom-right yellow
    ];

    public static byte[] Render(int size)
    {
        var rgba = new byte[size * size * 4];
        const int samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Sample point in -1..1 across the icon.
                        var p = new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size)
                            * 2f - Vector2.One;
                        if (!InRoundedSquare(p, 0.92f, 0.3f))
                            continue;
                        var (cr, cg, cb) = p.Length() <= 0.26f ? ((byte)255, (byte)255, (byte)255)
                            : Quarters[(p.Y < 0 ? 0 : 2) + (p.X < 0 ? 0 : 1)];
                        r += cr;
                        g += cg;
                        b += cb;
                        a += 1;
                    }
                }

                var i = (y * size + x) * 4;
                if (a == 0)
                    continue;
                rgba[i] = (byte)(r / a);
                rgba[i + 1] = (byte)(g / a);
                rgba[i + 2] = (byte)(b / a);
                rgba[i + 3] = (byte)(255 * a / (samples * samples));
            }
        }

        return rgba;
    }

    private static bool InRoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }
}
