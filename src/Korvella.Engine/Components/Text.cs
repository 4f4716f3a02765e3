using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Draws text inside the node's rect: alignment, optional word wrap, and shrink to fit.</summary>
public sealed class Text : Component, IDrawable
{
    // The last layout, kept while nothing it depends on changes: a text is drawn every frame, changed rarely.
    private readonly List<string> _lines = [];
    private readonly List<float> _lineWidths = [];
    private LayoutKey _laidOut;
    private float _laidOutSize;
    private string _content = "";

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public float FontSize { get; set; } = 48;
    public FontWeight Weight { get; set; } = FontWeight.Bold;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }

    /// <summary>Lowers the size (down to half) until a single line fits the width.</summary>
    public bool ShrinkToFit { get; set; }

    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>An optional soft shadow offset, drawn in a darker copy under the text.</summary>
    public Vector2? Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>
    /// Where a text caret is drawn: before the character at this index of the first line (its length
    /// puts it at the end); null draws none. A text field sets it while it takes typing.
    /// </summary>
    public int? Caret { get; set; }

    public void Draw(in DrawContext context)
    {
        if (_content.Length == 0 && Caret == null)
            return;
        var renderer = context.Renderer;
        var width = Node.Size.X;
        var key = new LayoutKey(_content, FontSize, Weight, width, Wrap, ShrinkToFit, renderer);
        if (key != _laidOut)
            Relayout(key);
        var size = _laidOutSize;
        var lines = _lines;
        var lineHeight = size * LineSpacing;
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var origin = Node.RectOrigin;
        var top = VerticalAlign switch
        {
            VerticalAlign.Top => origin.Y,
            VerticalAlign.Bottom => origin.Y + Node.Size.Y - blockHeight,
            _ => origin.Y + (Node.Size.Y - blockHeight) / 2f,
        };
        var colour = Color.WithAlpha(Color.A * context.Alpha);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var lineWidth = _lineWidths[i];
            var left = Align switch
            {
                TextAlign.Left => origin.X,
                TextAlign.Right => origin.X + width - lineWidth,
                _ => origin.X + (width - lineWidth) / 2f,
            };
            var at = new Vector2(left, top + i * lineHeight);
            if (Shadow is { } shadow)
            {
                renderer.DrawText(Matrix3x2.CreateTranslation(at + shadow) * context.Transform, line, size, Weight,
                    ShadowColor.WithAlpha(ShadowColor.A * context.Alpha));
            }

            renderer.DrawText(Matrix3x2.CreateTranslation(at) * context.Transform, line, size, Weight, colour);
            if (i == 0 && Caret is { } caret)
                DrawCaret(context, line, Math.Clamp(caret, 0, line.Length), at, size, colour);
        }
    }

    private void DrawCaret(in DrawContext context, string line, int index, Vector2 lineTopLeft, float size,
        Color colour)
    {
        var renderer = context.Renderer;
        var x = index == 0 ? 0 : renderer.MeasureText(line[..index], size, Weight);
        var width = MathF.Max(3f, size * 0.07f);
        var at = lineTopLeft + new Vector2(x - width / 2f, -size * 0.05f);
        renderer.DrawShape(Matrix3x2.CreateTranslation(at) * context.Transform, new Vector2(width, size * 1.2f),
            new ShapeStyle(ShapeKind.Rectangle, colour));
    }

    /// <summary>Splits the content into lines: at newlines, and at word breaks when wrapping.</summary>
    public List<string> Layout(IRenderer renderer, float size)
    {
        var result = new List<string>();
        LayoutInto(result, renderer, size);
        return result;
    }

    private void Relayout(in LayoutKey key)
    {
        var renderer = key.Renderer;
        var size = FontSize;
        if (ShrinkToFit && !Wrap && key.Width > 0)
        {
            while (size > FontSize / 2 && renderer.MeasureText(_content, size, Weight) > key.Width)
                size -= 2;
        }

        _lines.Clear();
        LayoutInto(_lines, renderer, size);
        _lineWidths.Clear();
        foreach (var line in _lines)
            _lineWidths.Add(renderer.MeasureText(line, size, Weight));
        _laidOutSize = size;
        _laidOut = key;
    }

    private void LayoutInto(List<string> result, IRenderer renderer, float size)
    {
        foreach (var paragraph in _content.Split('\n'))
        {
            if (!Wrap || Node.Size.X <= 0)
            {
                result.Add(paragraph);
                continue;
            }

            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(candidate, size, Weight) > Node.Size.X)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            result.Add(line);
        }
    }

    private readonly record struct LayoutKey(
        string Content, float FontSize, FontWeight Weight, float Width, bool Wrap, bool ShrinkToFit, IRenderer Renderer);
}
