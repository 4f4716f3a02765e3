using Raylib_cs;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>
/// A face's glyphs rasterised at one size and packed into one image, not yet on the GPU: raylib's glyph
/// metrics and atlas rectangles (native memory, handed on to the atlas's font) and the image.
/// </summary>
internal sealed unsafe class GlyphSheet(GlyphInfo* glyphs, Rectangle* recs, Image image, int height, int count)
{
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public Image Image { get; } = image;

    /// <summary>The line height raylib rasterised at, in pixels.</summary>
    public int Height { get; } = height;

    public int Count { get; } = count;

    /// <summary>Frees a sheet that will never be uploaded.</summary>
    public void Free()
    {
        Raylib.UnloadImage(Image);
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
    }
}
