using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>What a drawing component receives: the renderer and the node's local-to-window transform.</summary>
public readonly record struct DrawContext(IRenderer Renderer, Matrix3x2 Transform, float Alpha);

/// <summary>A component that draws its node.</summary>
public interface IDrawable
{
    void Draw(in DrawContext context);
}
