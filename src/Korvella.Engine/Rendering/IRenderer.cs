using System.Numerics;

namespace Korvella.Engine.Rendering;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Star,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum FontWeight
{
    Regular,
    Bold,
    Black,
}

/// <summary>How a shape is drawn, in the node's local space (origin at the rect's top-left).</summary>
public readonly record struct ShapeStyle(
    ShapeKind Kind,
    Color Color,
    float CornerRadius = 0,
    float Thickness = 0,
    float FillAmount = 1,
    float FillStartDegrees = -90,
    int Points = 5);

/// <summary>
/// Draw submission of one frame. Every call carries the full transform from the node's local rect to
/// window pixels, so a backend only has to apply it.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Viewport viewport, Color clear);

    void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style);

    /// <summary>Draws a texture over the local rect; <paramref name="mask"/> limits it to a part of the rect.</summary>
    void DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint,
        TextureMask mask = TextureMask.None);

    /// <summary>Draws one line of text with its top-left at the local origin.</summary>
    void DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color);

    /// <summary>Width of one line of text at the given size, in the same units as the size.</summary>
    float MeasureText(string text, float fontSize, FontWeight weight);

    /// <summary>Limits drawing to a rect (its bounding box in window pixels) until the matching PopClip.</summary>
    void PushClip(in Matrix3x2 transform, Vector2 size);

    void PopClip();

    /// <summary>
    /// Draws a recorded subtree. A backend that can keep its pixels draws them again when the layer
    /// has not <see cref="DrawLayer.Changed"/>; by default the calls are replayed.
    /// </summary>
    void DrawLayer(DrawLayer layer) => layer.Replay(this);

    void EndFrame();
}
