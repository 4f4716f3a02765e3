using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>One weight of the typeface: its file, its metrics and the characters its atlases hold.</summary>
internal sealed class FontFace
{
    /// <summary>Empty pixels around each glyph in an atlas, so that no neighbour bleeds into a scaled glyph.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[] _file;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallbackIndex;

    public FontFace(FontWeight weight, byte[] file, string name)
    {
        Weight = weight;
        _file = file;
        var wanted = FontSizes.Characters().Distinct().ToArray();
        Metrics = FontMetrics.Parse(name, file, wanted);
        _codepoints = wanted.Where(Metrics.Has).ToArray();
        for (var i = 0; i < _codepoints.Length; i++)
            _glyphIndex[_codepoints[i]] = i;
        _fallbackIndex = _glyphIndex.GetValueOrDefault('?', 0);
    }

    public FontWeight Weight { get; }
    public FontMetrics Metrics { get; }

    /// <summary>Index of a character's glyph in every atlas of this face ('?' for one it lacks).</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.GetValueOrDefault(codepoint, _fallbackIndex);

    /// <summary>Where the baseline sits below the top of a line box one em tall, in ems.</summary>
    /// <remarks>The font's ascent-to-descent band is centred in the box, as browsers lay out a line.</remarks>
    public float BaselineEm =>
        (1f - Metrics.LineHeightEm) / 2f + Metrics.Ascender / (float)Metrics.UnitsPerEm;

    /// <summary>Makes an atlas whose glyphs are <paramref name="pixelsPerEm"/> pixels to the em.</summary>
    public FontAtlas Rasterise(int pixelsPerEm) => Upload(RasteriseSheet(pixelsPerEm));

    /// <summary>
    /// The CPU's half of an atlas: the glyphs rasterised and packed into one image, on any thread (the
    /// start-up makes the first screen's while the window opens). <see cref="Upload"/> makes the atlas.
    /// </summary>
    public unsafe GlyphSheet RasteriseSheet(int pixelsPerEm)
    {
        // Raylib sizes a font by its ascent-to-descent height, not by the em.
        var height = Math.Max(1, (int)MathF.Round(pixelsPerEm * Metrics.LineHeightEm));
        GlyphInfo* glyphs;
        fixed (byte* file = _file)
        fixed (int* codepoints = _codepoints)
            glyphs = Raylib.LoadFontData(file, _file.Length, height, codepoints, _codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            throw new InvalidDataException(
                $"Font {FontCache.FileName(Weight)} could not be rasterised at {pixelsPerEm} px.");
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, _codepoints.Length, height, GlyphPadding, 0);
        // Each glyph's own bitmap was only needed to pack the atlas: text is drawn from the atlas alone (its
        // rectangles and the glyphs' offsets). Unloading the font later frees what is left.
        for (var i = 0; i < _codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new GlyphSheet(glyphs, recs, image, height, _codepoints.Length);
    }

    /// <summary>Puts a sheet of this face on the GPU (the window's thread); the sheet is used up.</summary>
    public unsafe FontAtlas Upload(GlyphSheet sheet)
    {
        var font = new Font
        {
            BaseSize = sheet.Height, GlyphCount = sheet.Count, GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(sheet.Image), Recs = sheet.Recs, Glyphs = sheet.Glyphs,
        };
        Raylib.UnloadImage(sheet.Image);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            throw new InvalidDataException(
                $"Font {FontCache.FileName(Weight)} could not be put on the GPU at {sheet.Height} px.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var scale = sheet.Height / (float)(Metrics.Ascender - Metrics.Descender);
        // Raylib puts glyphs below a line top that is the ascent (truncated to whole pixels) above the baseline.
        var baseline = (int)(Metrics.Ascender * scale);
        return new FontAtlas(font, sheet.Height / Metrics.LineHeightEm, baseline);
    }
}
