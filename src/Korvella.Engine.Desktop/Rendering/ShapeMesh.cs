using System.Numerics;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>A triangle corner: a point in the node's local space and how much of the colour it has.</summary>
internal readonly record struct MeshVertex(Vector2 Position, float Coverage);

/// <summary>
/// Turns a shape into triangles in the node's local space (origin at the rect's top-left, y down).
/// Curves get as many segments as their size on screen needs. Every outline gets a one-pixel
/// fringe that fades from the colour to nothing, centred on the true edge: shapes are antialiased
/// even where the driver gives no multisampling (Xvfb, some virtual machines), and an edge that
/// falls on a pixel boundary stays sharp.
/// </summary>
internal static class ShapeMesh
{
    /// <summary>How far a chord may stray from the true curve, in window pixels.</summary>
    private const float Tolerance = 0.2f;

    private const int MinSegments = 12;
    private const int MaxSegments = 512;

    /// <summary>Below this size in pixels a shape is drawn without its fringe (it would swallow it).</summary>
    private const float SmallestFeathered = 2f;

    /// <summary>Longest a corner's offset may get, in fringe widths (sharp star points).</summary>
    private const float MiterLimit = 4f;

    public const float StarInnerRatio = 0.45f;

    /// <summary>Segments a full circle of <paramref name="pixelRadius"/> needs to look round.</summary>
    public static int CircleSegments(float pixelRadius)
    {
        if (pixelRadius <= Tolerance * 2)
            return MinSegments;
        var step = MathF.Acos(1f - Tolerance / pixelRadius);
        var segments = (int)MathF.Ceiling(MathF.PI / step);
        return Math.Clamp(segments, MinSegments, MaxSegments);
    }

    /// <summary>
    /// The working lists of a build: outlines and their offsets. A caller that builds often keeps one, so
    /// that a shape changing every frame (a countdown ring) makes no garbage.
    /// </summary>
    internal sealed class Buffers
    {
        public readonly List<Vector2> Outline = [];
        public readonly List<Vector2> Second = [];
        public readonly List<Vector2> Inset = [];
        public readonly List<Vector2> HoleInset = [];
        public readonly List<Vector2> Inside = [];
        public readonly List<Vector2> Outside = [];
    }

    /// <summary>
    /// Fills <paramref name="triangles"/> (three vertices each). <paramref name="pixelScale"/> is how
    /// many window pixels one local unit covers; <paramref name="buffers"/>, when given, are the working
    /// lists to use.
    /// </summary>
    public static void Build(List<MeshVertex> triangles, Vector2 size, in ShapeStyle style, float pixelScale,
        Buffers? buffers = null)
    {
        triangles.Clear();
        if (size.X <= 0 || size.Y <= 0 || pixelScale <= 0)
            return;
        var half = MathF.Min(size.X, size.Y) * pixelScale >= SmallestFeathered ? 0.5f / pixelScale : 0f;
        var radii = size / 2f;
        var segments = CircleSegments(MathF.Max(radii.X, radii.Y) * pixelScale);
        var b = buffers ?? new Buffers();
        var outline = b.Outline;
        outline.Clear();
        switch (style.Kind)
        {
            case ShapeKind.Rectangle:
                Rectangle(outline, size);
                Fan(triangles, b, radii, half);
                break;
            case ShapeKind.RoundedRectangle:
                RoundedRectangle(outline, size, style.CornerRadius, pixelScale);
                Fan(triangles, b, radii, half);
                break;
            case ShapeKind.Circle:
                Circle(triangles, b, radii, style.FillStartDegrees, style.FillAmount, segments, half);
                break;
            case ShapeKind.Ring:
                var thickness = style.Thickness > 0 ? style.Thickness : MathF.Min(radii.X, radii.Y) * 0.2f;
                var inner = Vector2.Max(Vector2.Zero, radii - new Vector2(thickness));
                if (thickness * pixelScale < SmallestFeathered)
                    half = 0;
                if (inner.X <= 0 || inner.Y <= 0)
                    Circle(triangles, b, radii, style.FillStartDegrees, style.FillAmount, segments, half);
                else
                    Ring(triangles, b, radii, inner, style.FillStartDegrees, style.FillAmount, segments, half);
                break;
            case ShapeKind.Triangle:
                outline.AddRange([new Vector2(size.X / 2f, 0), size, new Vector2(0, size.Y)]);
                Fan(triangles, b, new Vector2(size.X / 2f, size.Y * 2f / 3f), half);
                break;
            case ShapeKind.Star:
                Star(outline, radii, Math.Max(3, style.Points));
                Fan(triangles, b, radii, half);
                break;
        }
    }

    private static Vector2 OnEllipse(Vector2 centre, Vector2 radii, float radians) =>
        centre + new Vector2(radii.X * MathF.Cos(radians), radii.Y * MathF.Sin(radians));

    /// <summary>
    /// Points of an arc from <paramref name="start"/> (radians, clockwise as y is down), both ends included.
    /// </summary>
    private static void Arc(List<Vector2> points, Vector2 centre, Vector2 radii, float start, float sweep, int count)
    {
        for (var i = 0; i <= count; i++)
            points.Add(OnEllipse(centre, radii, start + sweep * i / count));
    }

    private static void Rectangle(List<Vector2> outline, Vector2 size) =>
        outline.AddRange([Vector2.Zero, new Vector2(size.X, 0), size, new Vector2(0, size.Y)]);

    private static void Circle(List<MeshVertex> t, Buffers b, Vector2 radii, float startDegrees,
        float fill, int fullSegments, float half)
    {
        var outline = b.Outline;
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
            return;
        var start = startDegrees * MathF.PI / 180f;
        if (fill >= 1f)
        {
            Arc(outline, radii, radii, start, MathF.Tau, fullSegments);
            outline.RemoveAt(outline.Count - 1);
            Fan(t, b, radii, half);
            return;
        }

        // A pie: the centre, then the arc.
        outline.Add(radii);
        Arc(outline, radii, radii, start, fill * MathF.Tau, Math.Max(1, (int)MathF.Ceiling(fullSegments * fill)));
        Fan(t, b, null, half);
    }

    private static void Ring(List<MeshVertex> t, Buffers b, Vector2 outer, Vector2 inner, float startDegrees,
        float fill, int fullSegments, float half)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f)
            return;
        var start = startDegrees * MathF.PI / 180f;
        var centre = outer;
        if (fill >= 1f)
        {
            // Two loops; for the inner one the outside of the band is the hole.
            var outerLoop = b.Outline;
            var innerLoop = b.Second;
            outerLoop.Clear();
            innerLoop.Clear();
            Arc(outerLoop, centre, outer, start, MathF.Tau, fullSegments);
            Arc(innerLoop, centre, inner, start, MathF.Tau, fullSegments);
            outerLoop.RemoveAt(outerLoop.Count - 1);
            innerLoop.RemoveAt(innerLoop.Count - 1);
            var outerIn = Offset(outerLoop, -half, b.Inset);
            var innerIn = Offset(innerLoop, -half, b.HoleInset, hole: true);
            var n = outerLoop.Count;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Quad(t, Full(innerIn[i]), Full(outerIn[i]), Full(outerIn[j]), Full(innerIn[j]));
            }

            Fringe(t, b, outerLoop, half);
            Fringe(t, b, innerLoop, half, hole: true);
            return;
        }

        // One outline: the outer arc forwards, then the inner arc back.
        var count = Math.Max(1, (int)MathF.Ceiling(fullSegments * fill));
        var band = b.Outline;
        band.Clear();
        Arc(band, centre, outer, start, fill * MathF.Tau, count);
        var innerArc = b.Second;
        innerArc.Clear();
        Arc(innerArc, centre, inner, start, fill * MathF.Tau, count);
        innerArc.Reverse();
        band.AddRange(innerArc);
        var inset = Offset(band, -half, b.Inset);
        var last = band.Count - 1;
        for (var i = 0; i < count; i++)
            Quad(t, Full(inset[last - i]), Full(inset[i]), Full(inset[i + 1]), Full(inset[last - i - 1]));
        Fringe(t, b, band, half);
    }

    private static void RoundedRectangle(List<Vector2> outline, Vector2 size, float cornerRadius, float pixelScale)
    {
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f);
        if (r * pixelScale < 0.5f)
        {
            Rectangle(outline, size);
            return;
        }

        var perCorner = Math.Max(2, CircleSegments(r * pixelScale) / 4);
        Arc(outline, new Vector2(r, r), new Vector2(r), MathF.PI, MathF.PI / 2f, perCorner);
        Arc(outline, new Vector2(size.X - r, r), new Vector2(r), MathF.PI * 1.5f, MathF.PI / 2f, perCorner);
        Arc(outline, new Vector2(size.X - r, size.Y - r), new Vector2(r), 0f, MathF.PI / 2f, perCorner);
        Arc(outline, new Vector2(r, size.Y - r), new Vector2(r), MathF.PI * 0.5f, MathF.PI / 2f, perCorner);
    }

    private static void Star(List<Vector2> outline, Vector2 radii, int points)
    {
        var inner = radii * StarInnerRatio;
        var step = MathF.PI / points;
        for (var i = 0; i < points * 2; i++)
            outline.Add(OnEllipse(radii, i % 2 == 0 ? radii : inner, -MathF.PI / 2f + step * i));
    }

    /// <summary>
    /// Fills a closed outline that every point of which can be seen from <paramref name="centre"/>
    /// (null: from its first point, a pie's tip), then adds its fringe.
    /// </summary>
    private static void Fan(List<MeshVertex> t, Buffers b, Vector2? centre, float half)
    {
        var outline = b.Outline;
        Deduplicate(outline);
        if (outline.Count < 3)
            return;
        var inset = Offset(outline, -half, b.Inset);
        if (centre is { } c)
        {
            for (var i = 0; i < inset.Count; i++)
            {
                t.Add(Full(c));
                t.Add(Full(inset[i]));
                t.Add(Full(inset[(i + 1) % inset.Count]));
            }
        }
        else
        {
            for (var i = 1; i < inset.Count - 1; i++)
            {
                t.Add(Full(inset[0]));
                t.Add(Full(inset[i]));
                t.Add(Full(inset[i + 1]));
            }
        }

        Fringe(t, b, outline, half);
    }

    /// <summary>
    /// The band from half a pixel inside the outline (full colour) to half a pixel outside (none).
    /// A hole's outline is inside out: the shape lies outside it.
    /// </summary>
    private static void Fringe(List<MeshVertex> t, Buffers b, List<Vector2> outline, float half, bool hole = false)
    {
        if (half <= 0)
            return;
        var inside = Offset(outline, -half, b.Inside, hole);
        var outside = Offset(outline, half, b.Outside, hole);
        for (var i = 0; i < outline.Count; i++)
        {
            var j = (i + 1) % outline.Count;
            Quad(t, Full(inside[i]), new MeshVertex(outside[i], 0), new MeshVertex(outside[j], 0), Full(inside[j]));
        }
    }

    /// <summary>
    /// The outline moved away from the shape by <paramref name="distance"/> (into it when negative),
    /// each corner along its mitre so that every edge moves by the same distance. Written into
    /// <paramref name="result"/>, which it returns.
    /// </summary>
    private static List<Vector2> Offset(List<Vector2> outline, float distance, List<Vector2> result, bool hole = false)
    {
        var n = outline.Count;
        result.Clear();
        if (distance == 0)
        {
            result.AddRange(outline);
            return result;
        }

        // Outward is to the left or right of the direction of travel depending on the winding.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        var sign = (area >= 0 ? 1f : -1f) * (hole ? -1f : 1f);
        for (var i = 0; i < n; i++)
        {
            var before = Normal(outline[(i + n - 1) % n], outline[i], sign);
            var after = Normal(outline[i], outline[(i + 1) % n], sign);
            var sum = before + after;
            var cos = 1f + Vector2.Dot(before, after);
            var mitre = cos > 1e-3f ? sum / cos : after;
            if (mitre.Length() > MiterLimit)
                mitre = Vector2.Normalize(mitre) * MiterLimit;
            result.Add(outline[i] + mitre * distance);
        }

        return result;
    }

    private static Vector2 Normal(Vector2 from, Vector2 to, float sign)
    {
        var edge = to - from;
        var length = edge.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) * (sign / length);
    }

    private static void Deduplicate(List<Vector2> outline)
    {
        for (var i = outline.Count - 1; i > 0; i--)
        {
            if (Vector2.DistanceSquared(outline[i], outline[i - 1]) < 1e-8f)
                outline.RemoveAt(i);
        }

        if (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-8f)
            outline.RemoveAt(outline.Count - 1);
    }

    private static MeshVertex Full(Vector2 p) => new(p, 1f);

    private static void Quad(List<MeshVertex> t, MeshVertex a, MeshVertex b, MeshVertex c, MeshVertex d)
    {
        t.Add(a);
        t.Add(b);
        t.Add(c);
        t.Add(a);
        t.Add(c);
        t.Add(d);
    }
}
