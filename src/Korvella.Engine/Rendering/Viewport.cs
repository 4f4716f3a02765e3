using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>
/// Maps the reference canvas (portrait, or landscape for a screen that has a landscape layout) into a
/// window of any size: uniform scale, centred, with bars on the long side. Drawing and hit-testing both
/// go through this one mapping.
/// </summary>
public readonly record struct Viewport(float WindowWidth, float WindowHeight, float CanvasWidth, float CanvasHeight)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The portrait canvas every screen is built on.</summary>
    public static Vector2 PortraitCanvas => new(ReferenceWidth, ReferenceHeight);

    /// <summary>The landscape canvas of a screen with a landscape layout in a window wider than tall.</summary>
    public static Vector2 LandscapeCanvas => new(ReferenceHeight, ReferenceWidth);

    public float Scale => MathF.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
    public Vector2 Offset => new((WindowWidth - CanvasWidth * Scale) / 2f, (WindowHeight - CanvasHeight * Scale) / 2f);

    public Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    public Matrix3x2 CanvasToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;
    public Vector2 CanvasToWindowPoint(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>The portrait canvas in a window.</summary>
    public static Viewport For(float windowWidth, float windowHeight) =>
        new(windowWidth, windowHeight, ReferenceWidth, ReferenceHeight);

    public static Viewport For(float windowWidth, float windowHeight, Vector2 canvas) =>
        new(windowWidth, windowHeight, canvas.X, canvas.Y);

    /// <summary>The canvas of an orientation.</summary>
    public static Vector2 CanvasOf(CanvasOrientation orientation) =>
        orientation == CanvasOrientation.Landscape ? LandscapeCanvas : PortraitCanvas;
}

/// <summary>Which way the reference canvas stands.</summary>
public enum CanvasOrientation
{
    Portrait,
    Landscape,
}
