/*
 * Checks circle masking at two levels. The first two tests draw an Image through a headless host
 * and read the mask from the recorded texture call or from the cached layer's commands. The others
 * call CircleMask.Apply directly on a plain opaque picture and read the size and alpha of the
 * result, so they need no host.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

/// <summary>A picture drawn cut to a circle: what the draw call carries, and the cut picture's pixels.</summary>
public sealed class CircleMaskTests : HostTest
{
    /// <summary>
    /// Makes an opaque picture in rows of four bytes a pixel. Alpha is 255 everywhere, so any lower
    /// alpha in a cut picture comes from the mask, and the three default colour values differ so
    /// that swapped channels would show.
    /// </summary>
    private static Texture Solid(int width, int height, byte r = 200, byte g = 40, byte b = 90)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = 255;
        }

        return new Texture("solid", width, height, rgba);
    }

    private static byte Alpha(Texture t, int x, int y) => t.Rgba[(y * t.Width + x) * 4 + 3];

    public static TheoryData<string, bool, bool, TextureMask> Pictures => new()
    {
        { "a picture as it is", false, false, TextureMask.None },
        { "a round picture", true, false, TextureMask.Circle },
        { "a round picture in a cached subtree", true, true, TextureMask.Circle },
        { "a picture as it is in a cached subtree", false, true, TextureMask.None },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_texture_call_carries_the_circle_mask_of_its_image(string what, bool clip, bool cached,
        TextureMask expected)
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        host.Backend.Headless.RecordTextures = true;
        var picture = Solid(64, 64);
        ShowScreen(host, root =>
        {
            var frame = root.AddChild("Frame");
            frame.Size = new Vector2(300, 300);
            frame.CacheDrawing = cached;
            var node = frame.AddChild("Picture");
            node.Size = new Vector2(150, 150);
            node.AddComponent(new Image { Texture = picture, PreserveAspect = true, ClipCircle = clip });
        });
        // The square picture keeps its aspect in a square node, so it fills the node and the
        // call's size must be exactly 150 by 150.
        host.Step();

        var call = Assert.Single(host.Backend.Headless.DrawnTextures);
        Assert.True(expected == call.Mask, what);
        Assert.Same(picture, call.Texture);
        Assert.Equal(new Vector2(150, 150), call.Size);
    }

    [Fact]
    public void Turning_the_circle_on_changes_a_cached_drawing()
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        Image image = null!;
        var root = ShowScreen(host, r =>
        {
            var frame = r.AddChild("Frame");
            frame.Size = new Vector2(300, 300);
            frame.CacheDrawing = true;
            var node = frame.AddChild("Picture");
            node.Size = new Vector2(150, 150);
            image = node.AddComponent(new Image { Texture = Solid(8, 8) });
        });
        // The layer is fetched before the flag is turned on, so the assertions below look at the
        // same layer object after its subtree is drawn again.
        host.Step();
        var layer = root.FindDescendant("Frame")!.Layer!;

        image.ClipCircle = true;
        host.Step();

        Assert.True(layer.Changed);
        Assert.Equal(TextureMask.Circle, Assert.Single(layer.Commands, c => c.Kind == DrawCommandKind.Texture).Mask);
    }

    /// <summary>
    /// The sizes fit the smallest whole factor that brings the shorter side to at least 256. For
    /// 100 by 50, five times gives only 250, so the factor is 6 and the result 600 by 300; a 300 by
    /// 300 picture keeps its size.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 256, 256)]
    [InlineData(100, 50, 600, 300)]
    [InlineData(300, 300, 300, 300)]
    [InlineData(1, 1, 256, 256)]
    public void A_small_picture_is_cut_at_a_size_that_keeps_its_edge_smooth(int width, int height, int cutWidth,
        int cutHeight)
    {
        var cut = CircleMask.Apply(Solid(width, height));

        Assert.Equal((cutWidth, cutHeight), (cut.Width, cut.Height));
    }

    [Fact]
    public void The_corners_go_the_middle_stays_and_the_edge_is_smoothed()
    {
        var source = Solid(64, 64);
        var cut = CircleMask.Apply(source);
        var last = cut.Width - 1;

        // The cut is 256 by 256, so the radius is 128. The point (20, 20) lies about 152 pixels
        // from the centre and must be clear, while (60, 60) lies about 95 away and must stay
        // opaque.
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last), (20, 20) })
            Assert.True(Alpha(cut, x, y) == 0, $"({x}, {y}) is outside the circle");
        foreach (var (x, y) in new[] { (128, 128), (128, 2), (2, 128), (128, last - 2), (60, 60) })
            Assert.True(Alpha(cut, x, y) == 255, $"({x}, {y}) is inside the circle");
        // Along a row above the middle the alpha rises from 0 to 255 over a pixel or two, not in one step.
        var row = Enumerable.Range(0, 128).Select(x => Alpha(cut, x, 40)).ToArray();
        // Row 40 is about 87.5 pixels above the centre, so the circle's left edge crosses it near
        // x = 34, within the half row that is read.
        Assert.Contains(row, a => a is > 0 and < 255);
        // The colour stays the picture's.
        var middle = (128 * cut.Width + 128) * 4;
        Assert.Equal(source.Rgba[..3], cut.Rgba[middle..(middle + 3)]);
    }

    [Fact]
    public void A_wide_picture_is_cut_to_the_ellipse_that_fills_it()
    {
        var cut = CircleMask.Apply(Solid(300, 100));

        // The half axes are 450 and 150. A centred circle of radius 150 would clear (5, 150), so
        // that point being opaque shows that the mask stretches to the full width, while (5, 5)
        // still falls outside the ellipse.
        Assert.Equal((900, 300), (cut.Width, cut.Height));
        Assert.Equal(255, Alpha(cut, 5, 150));
        Assert.Equal(255, Alpha(cut, 450, 5));
        Assert.Equal(0, Alpha(cut, 5, 5));
    }
}
