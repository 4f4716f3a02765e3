/*
 * Keeps a colour as floats that are not clamped, so results of the arithmetic here may leave 0 to
 * 1 until ToBytes limits them.
 */
namespace Korvella.Engine.Rendering;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        // Turns the two hex digits at i into a fraction: "80" gives 128 / 255, about 0.502.
        float Byte(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(Byte(0), Byte(2), Byte(4), s.Length == 8 ? Byte(6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public Color Multiply(Color other) => new(R * other.R, G * other.G, B * other.B, A * other.A);

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0 = this, 1 = other).</summary>
    public Color Lerp(Color other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>
    /// The target takes this colour's alpha, so only R, G and B move: 0.2 at t = 0.5 gives 0.6.
    /// </summary>
    public Color Lighter(float t) => Lerp(White.WithAlpha(A), t);
    public Color Darker(float t) => Lerp(Black.WithAlpha(A), t);

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest, so 0.5 gives 128, not 127; the
    /// clamp keeps larger results within a byte.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Clamp(R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(A * 255f + 0.5f, 0, 255));
}
