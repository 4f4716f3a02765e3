using System.Numerics;
using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    public void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style)
    {
        if (style.Color.A <= 0)
            return;
        var scale = AxisScale(transform);
        ShapeMesh.Build(_triangles, size, style, MathF.Max(scale.X, scale.Y));
        if (_triangles.Count == 0)
            return;
        var (r, g, b, a) = style.Color.ToBytes();
        Push(transform);
        Rlgl.CheckRenderBatchLimit(_triangles.Count);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var v in _triangles)
        {
            Rlgl.Color4ub(r, g, b, v.Coverage >= 1f ? a : (byte)(a * v.Coverage));
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }
}
