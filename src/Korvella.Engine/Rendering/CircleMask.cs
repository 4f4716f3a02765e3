namespace Korvella.Engine.Rendering;

/// <summary>
/// A texture cut to the ellipse inscribed in it (a circle for a square picture), for a backend that draws
/// <see cref="TextureMask.Circle"/> with a picture made once. A small picture is enlarged first, so that
/// its round edge stays smooth when drawn far larger than its pixels (avatars are 64 pixels wide and are
/// shown at two to three times that).
/// </summary>
public static class CircleMask
{
    /// <summary>The shorter side of the cut picture at least (a larger picture keeps its size).</summary>
    public const int MinSide = 256;

    /// <summary>
    /// The cut picture: every pixel's alpha times how much of it lies inside the ellipse, smoothed over one
    /// pixel of the result. The colours are scaled with weights of their alpha, so a transparent pixel's
    /// colour does not bleed into its neighbours.
    /// </summary>
    public static Texture Apply(Texture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var width = source.Width;
        var height = source.Height;
        if (width == 0 || height == 0)
            return new Texture(source.Name + "#circle", width, height, []);
        var shorter = Math.Min(width, height);
        var factor = shorter >= MinSide ? 1 : (MinSide + shorter - 1) / shorter;
        // The factor never takes a picture past the largest one a texture may be.
        while (factor > 1 && (long)width * factor * height * factor > Texture.MaxPixels)
            factor--;
        var w = width * factor;
        var h = height * factor;
        var result = new byte[(long)w * h * 4];
        var rx = w / 2.0;
        var ry = h / 2.0;
        var smaller = Math.Min(rx, ry);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // How far inside the edge this pixel's centre lies, in pixels of the result.
                var dx = (x + 0.5 - rx) / rx;
                var dy = (y + 0.5 - ry) / ry;
                var inside = (1 - Math.Sqrt(dx * dx + dy * dy)) * smaller;
                var cover = Math.Clamp(inside + 0.5, 0, 1);
                var at = ((long)y * w + x) * 4;
                if (cover <= 0)
                    continue;
                Sample(source, (x + 0.5) / factor - 0.5, (y + 0.5) / factor - 0.5, result, at);
                result[at + 3] = (byte)Math.Round(result[at + 3] * cover);
            }
        }

        return new Texture(source.Name + "#circle", w, h, result);
    }

    /// <summary>The source's colour between its pixel centres (bilinear, weighted by alpha) at (sx, sy).</summary>
    private static void Sample(Texture source, double sx, double sy, byte[] into, long at)
    {
        var x0 = (int)Math.Floor(sx);
        var y0 = (int)Math.Floor(sy);
        var fx = sx - x0;
        var fy = sy - y0;
        double r = 0, g = 0, b = 0, a = 0;
        for (var j = 0; j < 2; j++)
        {
            for (var i = 0; i < 2; i++)
            {
                var weight = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                if (weight <= 0)
                    continue;
                var px = Math.Clamp(x0 + i, 0, source.Width - 1);
                var py = Math.Clamp(y0 + j, 0, source.Height - 1);
                var p = ((long)py * source.Width + px) * 4;
                var alpha = source.Rgba[p + 3] * weight;
                r += source.Rgba[p] * alpha;
                g += source.Rgba[p + 1] * alpha;
                b += source.Rgba[p + 2] * alpha;
                a += alpha;
            }
        }

        if (a <= 0)
            return;
        into[at] = (byte)Math.Round(r / a);
        into[at + 1] = (byte)Math.Round(g / a);
        into[at + 2] = (byte)Math.Round(b / a);
        into[at + 3] = (byte)Math.Round(a);
    }
}
