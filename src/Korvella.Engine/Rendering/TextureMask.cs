namespace Korvella.Engine.Rendering;

/// <summary>Which part of its rect a texture covers when drawn.</summary>
public enum TextureMask
{
    /// <summary>The whole rect.</summary>
    None,

    /// <summary>
    /// The ellipse inscribed in the rect, a circle when the rect is square (a picture in a round frame);
    /// outside it nothing is drawn, and the edge is smoothed.
    /// </summary>
    Circle,
}
