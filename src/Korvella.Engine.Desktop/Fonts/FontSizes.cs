namespace Korvella.Engine.Desktop.Fonts;

/// <summary>
/// Which glyph atlas sizes exist. Small text gets an atlas at its exact pixel size (where a pixel
/// shows); larger text shares atlases a few pixels apart, and very large text scales the largest up.
/// </summary>
internal static class FontSizes
{
    public const int Smallest = 4;
    public const int Largest = 256;

    /// <summary>The atlas size, in pixels per em, for text of <paramref name="pixelsPerEm"/>.</summary>
    public static int Bucket(float pixelsPerEm)
    {
        var pixels = (int)MathF.Round(pixelsPerEm);
        if (pixels <= 64)
            return Math.Max(Smallest, pixels);
        if (pixels <= 128)
            return RoundTo(pixels, 4);
        return Math.Min(Largest, RoundTo(pixels, 8));
    }

    private static int RoundTo(int value, int step) => (value + step / 2) / step * step;

    /// <summary>
    /// The characters every atlas holds (when the font has them): Latin-1 and the punctuation a game
    /// text uses. Anything else is drawn and measured as '?'.
    /// </summary>
    public static IEnumerable<int> Characters()
    {
        for (var c = 32; c < 127; c++)
            yield return c;
        for (var c = 160; c < 256; c++)
            yield return c;
        foreach (var c in "–—‘’‚“”„…•‹›€™←↑→↓✓−")
            yield return c;
    }
}
