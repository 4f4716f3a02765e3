using System.Buffers.Binary;

namespace Korvella.Engine.Desktop.Fonts;

/// <summary>
/// The few numbers of a TrueType font that layout needs, read from its tables: units per em, the
/// line's ascent and descent, and the exact advance of each character. Raylib rounds advances to
/// whole pixels per glyph, so measuring with them drifts at small sizes; these do not.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> _advanceByCodepoint;

    private FontMetrics(string name, int unitsPerEm, int ascender, int descender, Dictionary<int, int> advances)
    {
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        _advanceByCodepoint = advances;
    }

    public string Name { get; }
    public int UnitsPerEm { get; }

    /// <summary>Top of the line above the baseline (hhea), in font units.</summary>
    public int Ascender { get; }

    /// <summary>Bottom of the line below the baseline (hhea, negative), in font units.</summary>
    public int Descender { get; }

    /// <summary>Ascent plus descent as a fraction of the em.</summary>
    public float LineHeightEm => (Ascender - Descender) / (float)UnitsPerEm;

    public bool Has(int codepoint) => _advanceByCodepoint.ContainsKey(codepoint);

    /// <summary>Advance of a character in ems; a character the font lacks measures as '?'.</summary>
    public float AdvanceEm(int codepoint)
    {
        if (!_advanceByCodepoint.TryGetValue(codepoint, out var units))
            _advanceByCodepoint.TryGetValue('?', out units);
        return units / (float)UnitsPerEm;
    }

    /// <summary>Reads a font file; <paramref name="codepoints"/> are the characters whose advances are kept.</summary>
    public static FontMetrics Parse(string name, ReadOnlySpan<byte> font, IEnumerable<int> codepoints)
    {
        try
        {
            return ParseTables(name, font, codepoints);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or malformed.", e);
        }
    }

    private static FontMetrics ParseTables(string name, ReadOnlySpan<byte> font, IEnumerable<int> codepoints)
    {
        var head = FindTable(name, font, "head");
        var hhea = FindTable(name, font, "hhea");
        var hmtx = FindTable(name, font, "hmtx");
        var cmap = FindTable(name, font, "cmap");

        var unitsPerEm = U16(font, head + 18);
        if (unitsPerEm == 0)
            throw new InvalidDataException($"Font '{name}' has no units per em.");
        var ascender = I16(font, hhea + 4);
        var descender = I16(font, hhea + 6);
        var metricCount = U16(font, hhea + 34);
        if (metricCount == 0)
            throw new InvalidDataException($"Font '{name}' has no horizontal metrics.");

        var glyphOf = CharacterMap(name, font, cmap);
        var advances = new Dictionary<int, int>();
        foreach (var codepoint in codepoints)
        {
            var glyph = glyphOf(codepoint);
            if (glyph == 0)
                continue;
            // Glyphs past the last full metric share its advance.
            var index = Math.Min(glyph, metricCount - 1);
            advances[codepoint] = U16(font, hmtx + index * 4);
        }

        return new FontMetrics(name, unitsPerEm, ascender, descender, advances);
    }

    private static int FindTable(string name, ReadOnlySpan<byte> font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2]
                && font[record + 3] == tag[3])
                return (int)U32(font, record + 8);
        }

        throw new InvalidDataException($"Font '{name}' has no '{tag}' table.");
    }

    /// <summary>The Unicode character map: format 12 (full range) when present, else format 4 (BMP).</summary>
    private static Func<int, int> CharacterMap(string name, ReadOnlySpan<byte> font, int cmap)
    {
        int format4 = -1, format12 = -1;
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            var format = U16(font, offset);
            if (format == 12 && format12 < 0)
                format12 = offset;
            else if (format == 4 && format4 < 0)
                format4 = offset;
        }

        // The lookups copy what they need: the span cannot be captured.
        if (format12 >= 0)
        {
            var groups = new List<(uint Start, uint End, uint Glyph)>();
            var n = U32(font, format12 + 12);
            for (var g = 0; g < n; g++)
            {
                var at = format12 + 16 + g * 12;
                groups.Add((U32(font, at), U32(font, at + 4), U32(font, at + 8)));
            }

            return cp =>
            {
                foreach (var (start, end, glyph) in groups)
                {
                    if (cp >= start && cp <= end)
                        return (int)(glyph + (uint)cp - start);
                }

                return 0;
            };
        }

        if (format4 < 0)
            throw new InvalidDataException($"Font '{name}' has no Unicode character map.");
        var length = U16(font, format4 + 2);
        var table = font.Slice(format4, length).ToArray();
        var segments = U16(table, 6) / 2;
        return cp =>
        {
            if (cp > 0xFFFF)
                return 0;
            for (var s = 0; s < segments; s++)
            {
                var end = U16(table, 14 + s * 2);
                if (cp > end)
                    continue;
                var start = U16(table, 16 + segments * 2 + s * 2);
                if (cp < start)
                    return 0;
                var delta = I16(table, 16 + segments * 4 + s * 2);
                var rangeAt = 16 + segments * 6 + s * 2;
                var rangeOffset = U16(table, rangeAt);
                if (rangeOffset == 0)
                    return (cp + delta) & 0xFFFF;
                var glyphAt = rangeAt + rangeOffset + (cp - start) * 2;
                if (glyphAt + 1 >= table.Length)
                    return 0;
                var glyph = U16(table, glyphAt);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }

            return 0;
        };
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    private static int I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
