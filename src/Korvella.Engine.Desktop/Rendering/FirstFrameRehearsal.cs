using System.Numerics;
using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// A renderer that draws nothing: handed the first screen while the window is still opening, it does on
/// that thread what the window's first frame would otherwise do first, the parts that need no GPU. It
/// builds the shapes' meshes into the cache the window's renderer will use and rasterises the glyph
/// atlases the texts ask for, so that the first frame only uploads them. What the first frame draws
/// differently (its first update may change the screen) is simply made then.
/// </summary>
internal sealed class FirstFrameRehearsal(FontCache fonts, ShapeMeshCache meshes) : IRenderer
{
    private readonly HashSet<(FontWeight Weight, int Bucket)> _texts = [];

    public void BeginFrame(Viewport viewport, Color clear) { }

    public void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style)
    {
        if (style.Color.A > 0)
            meshes.Get(size, style, RaylibRenderer.ShapeScale(transform));
    }

    public void DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint,
        TextureMask mask = TextureMask.None) { }

    public void DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color)
    {
        var pixelsPerEm = fontSize * RaylibRenderer.TextScale(transform);
        if (text.Length > 0 && color.A > 0 && pixelsPerEm >= 1f)
            _texts.Add((weight, FontSizes.Bucket(pixelsPerEm)));
    }

    public float MeasureText(string text, float fontSize, FontWeight weight) =>
        RaylibRenderer.Measure(fonts, text, fontSize, weight);

    public void PushClip(in Matrix3x2 transform, Vector2 size) { }

    public void PopClip() { }

    public void EndFrame()
    {
        // One after another on this thread: spread over the pool's threads, each thread's native heap would
        // keep a megabyte of the rasteriser's scratch for the rest of the run.
        foreach (var (weight, bucket) in _texts)
            fonts.Prepare(weight, bucket);
    }
}
