using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>
/// Maps the portrait reference canvas into a window of any size: uniform scale, centred, with bars
/// on the long side. Drawing and hit-testing both go through this one mapping.
/// </summary>
public readonly record struct Viewport(float WindowWidth, float WindowHeight, float CanvasWidth, float CanvasHeight)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public float Scale => MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
    public Vector2 Offset => new((WindowWidth - CanvasWidth * Scale) / 2f, (WindowHeight - CanvasHeight * Scale) / 2f);

    public Matrix3x2 CanvasToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;
    public Vector2 CanvasToWindowPoint(Vector2 canvas) => canvas * Scale + Offset;

    public static Viewport For(float windowWidth, float windowHeight) =>
        new(windowWidth, windowHeight, ReferenceWidth, ReferenceHeight);
}
