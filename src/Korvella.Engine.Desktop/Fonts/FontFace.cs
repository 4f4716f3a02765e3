using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>One weight of the typeface: its file, its metrics and the characters its atlases hold.</summary>
internal sealed class FontFace
{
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
    public FontAtlas Rasterise(int pixelsPerEm)
    {
        // Raylib sizes a font by its ascent-to-descent height, not by the em.
        var height = Math.Max(1, (int)MathF.Round(pixelsPerEm * Metrics.LineHeightEm));
        var font = Raylib.LoadFontFromMemory(".ttf", _file, height, _codepoints, _codepoints.Length);
        if (font.GlyphCount != _codepoints.Length || font.Texture.Id == 0)
        {
            throw new InvalidDataException(
                $"Font {FontCache.FileName(Weight)} could not be rasterised at {pixelsPerEm} px.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        var scale = height / (float)(Metrics.Ascender - Metrics.Descender);
        // Raylib puts glyphs below a line top that is the ascent (truncated to whole pixels) above the baseline.
        var baseline = (int)(Metrics.Ascender * scale);
        return new FontAtlas(font, height / Metrics.LineHeightEm, baseline);
    }

    /// <summary>
    /// Raylib keeps a CPU copy of every glyph's pixels beside the atlas; text is drawn from the atlas alone
    /// (its rectangles and the glyphs' offsets), so the copies go at once. Unloading the font later frees
    /// what is left.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }
}
