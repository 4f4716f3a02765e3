using System.Numerics;
using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    private readonly List<MeshVertex> _fresh = [];

    /// <summary>
    /// Whether meshes and layer pictures are kept between frames (always, but for a benchmark that
    /// measures what keeping them saves).
    /// </summary>
    internal bool KeepDrawing { get; set; } = true;

    public void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style)
    {
        if (style.Color.A <= 0)
            return;
        if (Recording)
            Record(new DrawCommand(DrawCommandKind.Shape, transform, size, style));
        else
            DrawShapeNow(transform, size, style);
    }

    private void DrawShapeNow(in Matrix3x2 transform, Vector2 size, in ShapeStyle style)
    {
        var pixelScale = ShapeScale(transform);
        MeshVertex[] triangles;
        if (KeepDrawing)
        {
            triangles = _meshes.Get(size, style, pixelScale);
        }
        else
        {
            ShapeMesh.Build(_fresh, size, style, pixelScale);
            triangles = _fresh.ToArray();
        }

        if (triangles.Length == 0)
            return;
        var (r, g, b, a) = style.Color.ToBytes();
        Push(transform);
        Rlgl.CheckRenderBatchLimit(triangles.Length);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // Coverage is whole inside and nothing at the fringe's outer edge: the colour changes seldom.
        var coverage = float.NaN;
        foreach (var v in triangles)
        {
            if (v.Coverage != coverage)
            {
                coverage = v.Coverage;
                Rlgl.Color4ub(r, g, b, coverage >= 1f ? a : (byte)(a * coverage));
            }

            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }
}
