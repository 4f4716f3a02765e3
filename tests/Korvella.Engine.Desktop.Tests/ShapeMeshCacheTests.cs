using System.Numerics;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Tests;

public sealed class ShapeMeshCacheTests
{
    private static readonly ShapeStyle Disc = new(ShapeKind.Circle, Color.White);

    /// <summary>A second shape drawn after the first: which changes build a new mesh and which do not.</summary>
    public static TheoryData<string, Vector2, ShapeStyle, float, bool> Changes => new()
    {
        { "the same shape again", new(100, 100), Disc, 2f, false },
        { "another colour", new(100, 100), Disc with { Color = new Color(1, 0, 0, 0.5f) }, 2f, false },
        { "a corner radius a circle does not use", new(100, 100), Disc with { CornerRadius = 9 }, 2f, false },
        { "star points a circle does not use", new(100, 100), Disc with { Points = 7 }, 2f, false },
        { "a scale off in its last bits (a turning node)", new(100, 100), Disc, 2f * (1 + 1e-6f), false },
        { "a new size", new(101, 100), Disc, 2f, true },
        { "a new kind", new(100, 100), Disc with { Kind = ShapeKind.Ring }, 2f, true },
        { "a part filled", new(100, 100), Disc with { FillAmount = 0.5f }, 2f, true },
        { "a new start of the fill", new(100, 100), Disc with { FillStartDegrees = 0 }, 2f, true },
        { "a new scale on screen", new(100, 100), Disc, 3f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_mesh_is_built_again_only_when_size_form_or_scale_changes(string change, Vector2 size,
        ShapeStyle style, float scale, bool rebuilt)
    {
        var cache = new ShapeMeshCache();
        var first = cache.Get(new Vector2(100, 100), Disc, 2f);

        var second = cache.Get(size, style, scale);

        Assert.True(rebuilt == (cache.Builds == 2), change);
        Assert.True(rebuilt != ReferenceEquals(first, second), change);
    }

    [Fact]
    public void A_kept_mesh_has_the_triangles_a_fresh_build_makes()
    {
        var cache = new ShapeMeshCache();
        var style = new ShapeStyle(ShapeKind.RoundedRectangle, Color.White, CornerRadius: 12);
        cache.Get(new Vector2(80, 40), style, 1.5f);
        var fresh = new List<MeshVertex>();
        ShapeMesh.Build(fresh, new Vector2(80, 40), style, ShapeMeshCache.StepScale(1.5f));

        Assert.Equal(fresh, cache.Get(new Vector2(80, 40), style, 1.5f));
        Assert.Equal(1, cache.Builds);
    }

    [Fact]
    public void Meshes_not_drawn_for_a_while_are_let_go_and_drawn_ones_are_kept()
    {
        var cache = new ShapeMeshCache();
        cache.Get(new Vector2(10, 10), Disc, 1f);
        for (var frame = 0; frame <= ShapeMeshCache.KeepFrames + 60; frame++)
        {
            cache.Get(new Vector2(20, 20), Disc, 1f);
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        cache.Get(new Vector2(20, 20), Disc, 1f);
        Assert.Equal(2, cache.Builds);
    }

    [Fact]
    public void A_shape_that_changes_every_frame_keeps_no_pile_of_meshes_and_reuses_their_arrays()
    {
        var cache = new ShapeMeshCache();
        var ring = new ShapeStyle(ShapeKind.Ring, Color.White, Thickness: 8);
        var arrays = new HashSet<MeshVertex[]>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 300; frame++)
        {
            // A countdown ring's sweep changes a little every frame; the seat panel beside it does not.
            cache.Get(new Vector2(120, 40), Disc with { Kind = ShapeKind.RoundedRectangle, CornerRadius = 10 }, 1f);
            var sweep = cache.Get(new Vector2(100, 100), ring with { FillAmount = 1f - frame / 1000f }, 1f);
            arrays.Add(sweep);
            var fresh = new List<MeshVertex>();
            ShapeMesh.Build(fresh, new Vector2(100, 100), ring with { FillAmount = 1f - frame / 1000f }, 1f);
            Assert.Equal(fresh, sweep);
            cache.EndFrame();
        }

        Assert.InRange(cache.Count, 2, 3);
        Assert.Equal(301, cache.Builds);
        // Lengths change only when the sweep loses a segment: most frames take the array let go before.
        Assert.InRange(arrays.Count, 1, 40);
    }

    /// <summary>Segments of a full circle by its radius in window pixels: no chord strays 0.2 px from the curve.</summary>
    [Theory]
    [InlineData(0f, 12)]
    [InlineData(0.4f, 12)]
    [InlineData(3f, 12)]
    [InlineData(10f, 16)]
    [InlineData(50f, 36)]
    [InlineData(100f, 50)]
    [InlineData(300f, 87)]
    [InlineData(2000f, 223)]
    [InlineData(100000f, 512)]
    public void Circle_segments_follow_the_size_on_screen(float pixelRadius, int segments)
    {
        Assert.Equal(segments, ShapeMesh.CircleSegments(pixelRadius));
        if (segments is > 12 and < 512)
        {
            // The sagitta of one segment's chord stays within the tolerance, and one segment fewer would not.
            Assert.True(pixelRadius * (1 - MathF.Cos(MathF.PI / segments)) <= 0.2f + 1e-4f);
            Assert.True(pixelRadius * (1 - MathF.Cos(MathF.PI / (segments - 1))) > 0.2f - 1e-4f);
        }
    }

    /// <summary>
    /// Vertices of whole shapes by size on screen, nine per outline point (a fan triangle and a fringe quad).
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Rectangle, 40f, 1f, 4 * 9)]
    [InlineData(ShapeKind.Circle, 20f, 1f, 16 * 9)]
    [InlineData(ShapeKind.Circle, 20f, 4f, 32 * 9)]
    [InlineData(ShapeKind.RoundedRectangle, 40f, 1f, 16 * 9)]
    public void Shapes_get_vertices_by_their_size_on_screen(ShapeKind kind, float side, float scale, int vertices)
    {
        var cache = new ShapeMeshCache();
        var style = new ShapeStyle(kind, Color.White, CornerRadius: 8);

        Assert.Equal(vertices, cache.Get(new Vector2(side), style, scale).Length);
    }
}
