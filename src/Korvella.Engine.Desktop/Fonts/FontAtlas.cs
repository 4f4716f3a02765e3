using Raylib_cs;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>A face's glyphs rasterised at one size, on the GPU.</summary>
internal sealed class FontAtlas(Font font, float pixelsPerEm, int baselinePixels)
{
    public Font Font { get; } = font;

    /// <summary>The em size its glyphs were drawn at, in pixels.</summary>
    public float PixelsPerEm { get; } = pixelsPerEm;

    /// <summary>Distance from the top of raylib's line box to the baseline, in atlas pixels.</summary>
    public int BaselinePixels { get; } = baselinePixels;

    public long LastUsed { get; set; }

    /// <summary>Size of its texture (raylib stores glyph atlases as grey and alpha, two bytes a pixel).</summary>
    public long Bytes => (long)Font.Texture.Width * Font.Texture.Height * 2;
}
