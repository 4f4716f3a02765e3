using System.Numerics;
using System.Text;
using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Rendering;
using Raylib_cs;
using Color = Korvella.Engine.Rendering.Color;

namespace Korvella.Engine.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    public float MeasureText(string text, float fontSize, FontWeight weight) => Measure(_fonts, text, fontSize, weight);

    internal static float Measure(FontCache fonts, string text, float fontSize, FontWeight weight)
    {
        var metrics = fonts.Face(weight).Metrics;
        var ems = 0f;
        foreach (var rune in text.EnumerateRunes())
            ems += metrics.AdvanceEm(Visible(rune));
        return ems * fontSize;
    }

    public void DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color)
    {
        if (text.Length == 0 || fontSize <= 0 || color.A <= 0)
            return;
        if (Recording)
            Record(new DrawCommand(DrawCommandKind.Text, transform, new Vector2(fontSize, 0),
                new ShapeStyle(ShapeKind.Rectangle, color), Text: text, Weight: weight));
        else
            DrawTextNow(transform, text, fontSize, weight, color);
    }

    private void DrawTextNow(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color)
    {
        var scale = TextScale(transform);
        var pixelsPerEm = fontSize * scale;
        if (pixelsPerEm < 1f)
            return;

        var face = _fonts.Face(weight);
        var atlas = _fonts.Get(weight, pixelsPerEm);
        // Glyphs are drawn at their atlas size unless that is clearly off (a borrowed or capped
        // atlas): resampling a glyph by a few percent blurs it more than it changes its size.
        var glyphScale = pixelsPerEm / atlas.PixelsPerEm;
        if (MathF.Abs(glyphScale - 1f) < 0.06f)
            glyphScale = 1f;

        // Draw in a space of whole window pixels: divide the transform's scale out, and when the
        // text is upright snap its origin to a pixel so glyphs map 1:1 onto the screen.
        var pixelSpace = Matrix3x2.CreateScale(1f / scale) * transform;
        var upright = MathF.Abs(pixelSpace.M12) < 1e-4f && MathF.Abs(pixelSpace.M21) < 1e-4f
                      && MathF.Abs(pixelSpace.M11 - 1f) < 1e-3f && MathF.Abs(pixelSpace.M22 - 1f) < 1e-3f;
        if (upright)
        {
            pixelSpace.M11 = pixelSpace.M22 = 1f;
            pixelSpace.M31 = MathF.Round(pixelSpace.M31);
            pixelSpace.M32 = MathF.Round(pixelSpace.M32);
        }

        var font = atlas.Font;
        var top = MathF.Round(face.BaselineEm * pixelsPerEm - atlas.BaselinePixels * glyphScale);
        var tint = ToRaylib(color);
        var pad = font.GlyphPadding;
        Push(pixelSpace);
        var pen = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = Visible(rune);
            var index = face.GlyphIndex(codepoint);
            Rectangle source;
            GlyphInfo glyph;
            unsafe
            {
                source = font.Recs[index];
                glyph = font.Glyphs[index];
            }

            if (source.Width > 0 && source.Height > 0)
            {
                var x = MathF.Round(pen) + (glyph.OffsetX - pad) * glyphScale;
                var y = top + (glyph.OffsetY - pad) * glyphScale;
                var padded = new Rectangle(source.X - pad, source.Y - pad, source.Width + 2 * pad,
                    source.Height + 2 * pad);
                Raylib.DrawTexturePro(font.Texture, padded,
                    new Rectangle(x, y, padded.Width * glyphScale, padded.Height * glyphScale), Vector2.Zero, 0,
                    tint);
            }

            pen += face.Metrics.AdvanceEm(codepoint) * pixelsPerEm;
        }

        Rlgl.PopMatrix();
    }

    /// <summary>Tabs and other white space draw as a space.</summary>
    private static int Visible(Rune rune) => Rune.IsWhiteSpace(rune) ? ' ' : rune.Value;
}
