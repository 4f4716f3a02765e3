using System.Numerics;

namespace Korvella.Engine.Timing;

/// <summary>
/// One smooth curve through a list of points (centripetal-free Catmull–Rom, end points clamped),
/// measured by arc length so that a position can be asked for by the fraction of distance travelled.
/// </summary>
public sealed class SmoothPath
{
    private const int SamplesPerSegment = 16;
    private readonly Vector2[] _samples;
    private readonly float[] _lengths;

    public SmoothPath(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0)
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        points = WithoutRepeats(points);
        if (points.Count == 1)
        {
            _samples = [points[0]];
            _lengths = [0];
            return;
        }

        var count = (points.Count - 1) * SamplesPerSegment + 1;
        _samples = new Vector2[count];
        _lengths = new float[count];
        var index = 0;
        for (var seg = 0; seg < points.Count - 1; seg++)
        {
            var p0 = points[Math.Max(seg - 1, 0)];
            var p1 = points[seg];
            var p2 = points[seg + 1];
            var p3 = points[Math.Min(seg + 2, points.Count - 1)];
            for (var s = seg == 0 ? 0 : 1; s <= SamplesPerSegment; s++)
                _samples[index++] = CatmullRom(p0, p1, p2, p3, s / (float)SamplesPerSegment);
        }

        for (var i = 1; i < count; i++)
            _lengths[i] = _lengths[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
    }

    public float Length => _lengths[^1];

    public Vector2 Start => _samples[0];
    public Vector2 End => _samples[^1];

    /// <summary>The point at <paramref name="fraction"/> (0..1) of the path's length.</summary>
    public Vector2 At(float fraction)
    {
        if (_samples.Length == 1 || fraction <= 0)
            return _samples[0];
        if (fraction >= 1)
            return _samples[^1];
        var target = fraction * Length;
        var i = Array.BinarySearch(_lengths, target);
        if (i >= 0)
            return _samples[i];
        i = ~i;
        var span = _lengths[i] - _lengths[i - 1];
        var t = span <= 0 ? 0 : (target - _lengths[i - 1]) / span;
        return Vector2.Lerp(_samples[i - 1], _samples[i], t);
    }

    // A point given twice in a row makes a segment of no length whose tangents swing the curve backwards.
    private static List<Vector2> WithoutRepeats(IReadOnlyList<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count) { points[0] };
        for (var i = 1; i < points.Count; i++)
        {
            if (Vector2.DistanceSquared(kept[^1], points[i]) > 1e-6f)
                kept.Add(points[i]);
        }

        return kept;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
