using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>Draws a texture or a generated shape over the node's rect.</summary>
public sealed class Image : Component, IDrawable
{
    public Texture? Texture { get; set; }
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;
    public Color Tint { get; set; } = Color.White;
    public float CornerRadius { get; set; }

    /// <summary>Line width of a ring, in the node's units.</summary>
    public float Thickness { get; set; } = 8;

    /// <summary>Radial fill, 0..1, clockwise from the top (countdown rings).</summary>
    public float FillAmount { get; set; } = 1f;

    public int StarPoints { get; set; } = 5;

    /// <summary>A texture is drawn keeping its aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// A texture is drawn cut to a circle: the ellipse inscribed in the rect it is drawn in (after
    /// <see cref="PreserveAspect"/>), so a square picture fills a round frame and nothing sticks out.
    /// </summary>
    public bool ClipCircle { get; set; }

    public void SetAlpha(float alpha) => Tint = Tint.WithAlpha(alpha);

    public void Draw(in DrawContext context)
    {
        var size = Node.Size;
        var transform = Matrix3x2.CreateTranslation(Node.RectOrigin) * context.Transform;
        var colour = Tint.WithAlpha(Tint.A * context.Alpha);
        if (colour.A <= 0.001f || FillAmount <= 0f)
            return;
        if (Texture != null)
        {
            if (PreserveAspect && Texture.Width > 0 && Texture.Height > 0)
            {
                var fit = MathF.Min(size.X / Texture.Width, size.Y / Texture.Height);
                var drawn = new Vector2(Texture.Width * fit, Texture.Height * fit);
                transform = Matrix3x2.CreateTranslation((size - drawn) / 2f) * transform;
                size = drawn;
            }

            context.Renderer.DrawTexture(transform, size, Texture, colour,
                ClipCircle ? TextureMask.Circle : TextureMask.None);
            return;
        }

        context.Renderer.DrawShape(transform, size,
            new ShapeStyle(Shape, colour, CornerRadius, Thickness, Math.Clamp(FillAmount, 0f, 1f), -90, StarPoints));
    }
}
