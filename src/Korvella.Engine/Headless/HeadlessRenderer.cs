using System.Numerics;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Headless;

/// <summary>
/// Accepts draw submission without a window. Text is measured with a fixed advance per character
/// so layout is deterministic; the counters let tests and benchmarks see what was submitted, and with
/// <see cref="RecordTextures"/> each texture's call is kept as a <see cref="DrawCommand"/> (its place, size,
/// tint and mask).
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public const float AdvancePerEm = 0.55f;

    /// <summary>How many frames were drawn here (begun).</summary>
    public long Frames { get; private set; }

    public int Shapes { get; private set; }
    public int Textures { get; private set; }
    public int Texts { get; private set; }
    public List<string> DrawnTexts { get; } = [];
    public bool RecordTexts { get; set; }
    public List<DrawCommand> DrawnTextures { get; } = [];
    public bool RecordTextures { get; set; }

    public void BeginFrame(Viewport viewport, Color clear)
    {
        Frames++;
        Shapes = 0;
        Textures = 0;
        Texts = 0;
        DrawnTexts.Clear();
        DrawnTextures.Clear();
    }

    public void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style) => Shapes++;

    public void DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint,
        TextureMask mask = TextureMask.None)
    {
        Textures++;
        if (RecordTextures)
            DrawnTextures.Add(new DrawCommand(DrawCommandKind.Texture, transform, size,
                new ShapeStyle(ShapeKind.Rectangle, tint), texture, Mask: mask));
    }

    public void DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color)
    {
        Texts++;
        if (RecordTexts)
            DrawnTexts.Add(text);
    }

    public float MeasureText(string text, float fontSize, FontWeight weight) => text.Length * fontSize * AdvancePerEm;

    public void PushClip(in Matrix3x2 transform, Vector2 size) { }

    public void PopClip() { }

    public void EndFrame() { }
}
