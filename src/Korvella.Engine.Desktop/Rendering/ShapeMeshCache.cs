using System.Numerics;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// Keeps each shape's triangles from one frame to the next: a mesh is built the first time a shape of
/// that size and form is drawn at that scale, and again only when one of those changes. The colour is
/// not part of a mesh (it is applied when the triangles are sent), nor is the position or rotation.
/// Meshes not drawn for a few seconds are let go; one not drawn again the frame after it was built (a
/// countdown ring whose sweep changes every frame) is let go at once, and its array serves a later build of
/// the same length, so a shape that changes every frame does not pile up garbage.
/// </summary>
internal sealed class ShapeMeshCache
{
    /// <summary>Frames a mesh may go undrawn before it is dropped.</summary>
    public const int KeepFrames = 240;

    /// <summary>Scales are kept in steps of this part of a doubling (about 0.3%): finer than anything seen.</summary>
    private const float ScaleSteps = 256f;

    /// <summary>Arrays of let-go meshes kept for reuse, at most this many.</summary>
    private const int SpareArrays = 32;

    private readonly Dictionary<MeshKey, Entry> _meshes = [];
    private readonly List<MeshVertex> _scratch = [];
    private readonly ShapeMesh.Buffers _buffers = new();
    private readonly List<MeshKey> _stale = [];
    private readonly Dictionary<int, Stack<MeshVertex[]>> _spare = [];
    private List<MeshKey> _builtThisFrame = [];
    private List<MeshKey> _builtLastFrame = [];
    private int _spareCount;
    private int _frame;

    /// <summary>How many meshes were built so far.</summary>
    public int Builds { get; private set; }

    public int Count => _meshes.Count;

    /// <summary>
    /// The scale a mesh is built for: the drawn scale rounded to a step, so that a node turning in place
    /// (whose scale wobbles in its last bits) keeps its mesh.
    /// </summary>
    public static float StepScale(float pixelScale) =>
        pixelScale <= 0 || !float.IsFinite(pixelScale)
            ? pixelScale
            : MathF.Pow(2f, MathF.Round(MathF.Log2(pixelScale) * ScaleSteps) / ScaleSteps);

    /// <summary>
    /// Builds one mesh of every kind in a cache of its own and lets it go, so that the code of mesh building
    /// is compiled on the thread that calls this (the start-up runs it while the window opens) and not in
    /// the first frame.
    /// </summary>
    public static void WarmUp()
    {
        var cache = new ShapeMeshCache();
        var white = new Color(255, 255, 255, 255);
        foreach (var kind in Enum.GetValues<ShapeKind>())
        {
            cache.Get(new Vector2(48, 32), new ShapeStyle(kind, white, CornerRadius: 8, Thickness: 4, FillAmount: 0.6f),
                1f);
        }

        for (var i = 0; i <= KeepFrames + 1; i++)
            cache.EndFrame();
    }

    /// <summary>The triangles of a shape (three vertices each), built now only if not kept.</summary>
    public MeshVertex[] Get(Vector2 size, in ShapeStyle style, float pixelScale)
    {
        var scale = StepScale(pixelScale);
        var key = MeshKey.Of(size, style, scale);
        if (_meshes.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Vertices;
        }

        ShapeMesh.Build(_scratch, size, style, scale, _buffers);
        Builds++;
        entry = new Entry(ArrayOf(_scratch)) { LastUsed = _frame };
        _meshes[key] = entry;
        _builtThisFrame.Add(key);
        return entry.Vertices;
    }

    /// <summary>
    /// Ends a frame: meshes built the frame before and not drawn in this one go now; once in a while, meshes
    /// not drawn lately are dropped.
    /// </summary>
    public void EndFrame()
    {
        foreach (var key in _builtLastFrame)
        {
            if (_meshes.TryGetValue(key, out var entry) && entry.LastUsed < _frame)
                LetGo(key, entry);
        }

        (_builtLastFrame, _builtThisFrame) = (_builtThisFrame, _builtLastFrame);
        _builtThisFrame.Clear();
        _frame++;
        if (_frame % 60 != 0)
            return;
        _stale.Clear();
        foreach (var (key, entry) in _meshes)
        {
            if (_frame - entry.LastUsed > KeepFrames)
                _stale.Add(key);
        }

        foreach (var key in _stale)
            _meshes.Remove(key);
    }

    private void LetGo(MeshKey key, Entry entry)
    {
        _meshes.Remove(key);
        var length = entry.Vertices.Length;
        if (length == 0 || _spareCount >= SpareArrays)
            return;
        if (!_spare.TryGetValue(length, out var arrays))
            _spare[length] = arrays = new Stack<MeshVertex[]>();
        arrays.Push(entry.Vertices);
        _spareCount++;
    }

    private MeshVertex[] ArrayOf(List<MeshVertex> vertices)
    {
        if (!_spare.TryGetValue(vertices.Count, out var arrays) || !arrays.TryPop(out var array))
            return vertices.ToArray();
        _spareCount--;
        vertices.CopyTo(array);
        return array;
    }

    private sealed class Entry(MeshVertex[] vertices)
    {
        public MeshVertex[] Vertices { get; } = vertices;
        public int LastUsed { get; set; }
    }

    /// <summary>What a mesh depends on; settings a kind does not use are left out so they cannot split it.</summary>
    private readonly record struct MeshKey(
        Vector2 Size,
        ShapeKind Kind,
        float CornerRadius,
        float Thickness,
        float FillAmount,
        float FillStartDegrees,
        int Points,
        float Scale)
    {
        public static MeshKey Of(Vector2 size, in ShapeStyle s, float scale)
        {
            var round = s.Kind is ShapeKind.Circle or ShapeKind.Ring;
            return new MeshKey(size, s.Kind,
                s.Kind == ShapeKind.RoundedRectangle ? s.CornerRadius : 0,
                s.Kind == ShapeKind.Ring ? s.Thickness : 0,
                round ? Math.Clamp(s.FillAmount, 0f, 1f) : 1f,
                round ? s.FillStartDegrees : 0,
                s.Kind == ShapeKind.Star ? s.Points : 0,
                scale);
        }
    }
}
