/*
 * Draws small scenes in the real window and checks the pixels that come back, plus voice playback
 * on the same backend. A typical test passes a builder to WindowFixture.Capture, which loads it as
 * a screen, runs frames and returns a Picture; the test then samples points worked out by halving
 * canvas coordinates. Place and Shape build the nodes, and InkBounds finds where text was drawn.
 * The tests share one window and app, so a test that changes the window must put it back.
 */
using System.Numerics;
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Image = Korvella.Engine.Components.Image;
using Text = Korvella.Engine.Components.Text;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>
/// xUnit creates one WindowFixture for the whole collection, which keeps the run to a single
/// window. Parallel running is off because the tests drive that window's frames and screens in
/// turn.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// The real raylib window: trees are drawn, captured to PNG and read back pixel by pixel. The window
/// is 540 x 960, so canvas coordinates are twice the window pixels checked here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture window)
{
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) Red = (230, 40, 40);
    private static readonly (byte, byte, byte) Green = (40, 200, 80);
    private static readonly (byte, byte, byte) Blue = (40, 80, 230);
    private static readonly (byte, byte, byte) White = (255, 255, 255);

    /// <summary>
    /// Maps bytes to the 0..1 range Color takes, so a pixel read back can be compared with the same
    /// byte triple: 230 becomes about 0.902.
    /// </summary>
    private static Color Rgb((byte R, byte G, byte B) c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>A node placed by its top-left corner, in canvas units.</summary>
    private static Node Place(Node parent, string name, float x, float y, float width, float height)
    {
        var node = parent.AddChild(name);
        // With anchor and pivot both at zero, Position is the offset of the node's top-left corner
        // from its parent's. Nodes built without this helper leave the pivot alone and are placed
        // by their centre.
        node.Anchor = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.Position = new Vector2(x, y);
        node.Size = new Vector2(width, height);
        return node;
    }

    private static Image Shape(Node node, ShapeKind kind, (byte, byte, byte) colour)
    {
        var image = node.AddComponent<Image>();
        image.Shape = kind;
        image.Tint = Rgb(colour);
        return image;
    }

    [WindowFact]
    public void Capture_has_the_window_size_in_pixels_so_hit_testing_and_drawing_agree()
    {
        var picture = window.Capture(_ => { }, "empty");

        Assert.Equal(window.Backend.WindowSize, new Vector2(picture.Width, picture.Height));
        // The check above ties the capture to the size the backend reports; this one ties that
        // size to the fixture's constants, on which the pixel coordinates in the other tests rest.
        Assert.Equal(new Vector2(WindowFixture.Width, WindowFixture.Height), window.Backend.WindowSize);
    }

    [WindowFact]
    public void Shapes_land_where_their_transforms_put_them()
    {
        var picture = window.Capture(root =>
        {
            Shape(Place(root, "red", 100, 100, 300, 200), ShapeKind.Rectangle, Red);

            var rotated = root.AddChild("green");
            rotated.Anchor = Vector2.Zero;
            // The pivot is left alone, so this is the centre, and the square turns about it:
            // canvas (700, 300) is window (350, 150).
            rotated.Position = new Vector2(700, 300);
            rotated.Size = new Vector2(300, 300);
            rotated.Rotation = 45;
            Shape(rotated, ShapeKind.RoundedRectangle, Green).CornerRadius = 40;

            Shape(Place(root, "blue", 100, 700, 400, 400), ShapeKind.Circle, Blue);
        }, "shapes");

        // Red rectangle: window (50,50)-(200,150).
        Assert.True(Picture.Near(picture[125, 100], Red), $"inside the rectangle: {picture[125, 100]}");
        // The right edge is at (100 + 300) / 2 = 200 and the bottom edge at 150, so both samples
        // lie 10 pixels outside, clear of edge smoothing.
        Assert.True(Picture.Near(picture[210, 100], Black), $"right of the rectangle: {picture[210, 100]}");
        Assert.True(Picture.Near(picture[125, 160], Black), $"below the rectangle: {picture[125, 160]}");

        // Green square turned 45 degrees about its centre (350,150): a diamond reaching ~98 px up.
        Assert.True(Picture.Near(picture[350, 150], Green));
        // Half the side is 75 pixels, so a sharp corner would reach 75 * 1.414 = 106. The 20-pixel
        // corner radius takes off about 8, leaving 98; sampling at 88 stays 10 inside the tip.
        Assert.True(Picture.Near(picture[350, 150 - 88], Green), $"tip of the diamond: {picture[350, 62]}");
        Assert.True(Picture.Near(picture[350 + 88, 150], Green), $"tip of the diamond: {picture[438, 150]}");
        // This point is 70 * 1.414 = 99 pixels from the centre along the diagonal, where the
        // turned square's flat side is only 75 away.
        Assert.True(Picture.Near(picture[350 + 70, 150 - 70], Black),
            $"where the unturned square's corner would be: {picture[420, 80]}");

        // Blue circle, centre (150,450), radius 100: round, not its bounding box.
        Assert.True(Picture.Near(picture[150, 450], Blue));
        // A unit vector up and to the right, since window y grows downwards. Lengths 97 and 103
        // bracket the radius of 100 closely enough to catch a wrong size while missing the blended
        // edge pixels.
        var diagonal = new Vector2(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f));
        var centre = new Vector2(150, 450);
        Assert.True(Picture.Near(picture[centre + diagonal * 97], Blue), "just inside the circle's edge");
        Assert.True(Picture.Near(picture[centre + diagonal * 103], Black), "just outside the circle's edge");
        // Offset (90, -90) is 127 pixels from the centre: outside the circle, yet inside its box,
        // which spans 50..250 by 350..550.
        Assert.True(Picture.Near(picture[240, 360], Black), "corner of the circle's bounding box");
    }

    [WindowFact]
    public void Shape_edges_are_antialiased_not_stair_stepped()
    {
        var picture = window.Capture(root =>
        {
            var tilted = root.AddChild("tilted");
            tilted.Anchor = Vector2.Zero;
            // Placed by its centre, the square is 300 window pixels wide around (270, 480).
            tilted.Position = new Vector2(540, 960);
            tilted.Size = new Vector2(600, 600);
            tilted.Rotation = 10;
            Shape(tilted, ShapeKind.Rectangle, White);
        }, "antialiasing");

        // Along a tilted edge some pixels are only partly covered: they come out grey.
        var partial = 0;
        // Each of these 280 rows crosses the outline twice, on the way in and on the way out,
        // which gives about 560 crossings where blended pixels can appear.
        for (var y = 340; y < 620; y++)
        {
            for (var x = 0; x < WindowFixture.Width; x++)
            {
                var b = picture.Brightness(x, y);
                // The limits leave out background and solid fill. An edge without smoothing has
                // only brightness 0 or 1 and would count nothing.
                if (b is > 0.1f and < 0.9f)
                    partial++;
            }
        }

        Assert.True(partial > 100, $"only {partial} partly covered pixels along the edges");
    }

    [WindowTheory]
    [InlineData(0.25f, new[] { true, false, false, false })]
    [InlineData(0.5f, new[] { true, true, false, false })]
    [InlineData(0.75f, new[] { true, true, true, false })]
    public void Ring_fill_covers_its_share_clockwise_from_the_top(float fill, bool[] quarters)
    {
        var picture = window.Capture(root =>
        {
            var ring = Shape(Place(root, "ring", 240, 660, 600, 600), ShapeKind.Ring, Green);
            ring.Thickness = 60;
            // The fill is part of the capture's name, so each case keeps its own PNG instead of
            // overwriting the last one.
            ring.FillAmount = fill;
        }, $"ring-{fill}");

        // Centre (270,480), radius 150, band 120..150: sample the band's middle in each quarter,
        // clockwise from the top: upper right, lower right, lower left, upper left.
        var centre = new Vector2(270, 480);
        // With y growing downwards, larger angles go clockwise and -45 is the upper right. Each
        // sample sits in the middle of its quarter, 45 degrees from the nearest place where a fill
        // can end.
        float[] angles = [-45, 45, 135, 225];
        for (var q = 0; q < 4; q++)
        {
            var a = angles[q] * MathF.PI / 180f;
            // The first quarter gives (270 + 95.5, 480 - 95.5), which the Picture indexer cuts to
            // pixel (365, 384).
            var point = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 135;
            var expected = quarters[q] ? Green : Black;
            Assert.True(Picture.Near(picture[point], expected), $"quarter {q} at fill {fill}: {picture[point]}");
        }

        Assert.True(Picture.Near(picture[centre], Black), "a ring is hollow");
    }

    [WindowFact]
    public void Clipping_hides_children_outside_the_rect_and_ends_with_it()
    {
        var picture = window.Capture(root =>
        {
            var view = Place(root, "view", 100, 100, 400, 400);
            view.ClipChildren = true;
            // Far larger than the view: unclipped it would reach window pixel 550 and cover both
            // black samples below. The view itself ends at 250.
            Shape(Place(view, "inside", 0, 0, 1000, 1000), ShapeKind.Rectangle, Red);
            Shape(Place(root, "after", 600, 600, 200, 200), ShapeKind.Rectangle, Blue);
        }, "clip");

        Assert.True(Picture.Near(picture[150, 150], Red));
        Assert.True(Picture.Near(picture[300, 150], Black), "clipped on the right");
        Assert.True(Picture.Near(picture[150, 300], Black), "clipped below");
        // This pixel lies outside the view's rect, so the blue shows only if the clip was lifted
        // before the sibling was drawn.
        Assert.True(Picture.Near(picture[350, 350], Blue), "a sibling after the clipped node is not clipped");
    }

    [WindowFact]
    public void A_wider_window_letterboxes_the_canvas_and_nothing_spills_into_the_bars()
    {
        // Only the width grows. The height still fits 960 canvas pixels, so the scale stays at one
        // half and the spare 160 pixels become two bars of 80.
        Raylib_cs.Raylib.SetWindowSize(700, WindowFixture.Height);
        try
        {
            var picture = window.Capture(root =>
            {
                // Runs past both sides of the canvas: in window pixels it spans -170 to 870, so
                // without clipping it would paint both bars red.
                Shape(Place(root, "wide", -500, 100, 2080, 200), ShapeKind.Rectangle, Red);
            }, "letterbox");

            // 700 wide: the 540-pixel canvas sits in the middle with 80-pixel bars.
            Assert.Equal(700, picture.Width);
            Assert.True(Picture.Near(picture[350, 100], Red));
            // Five pixels inside the left edge of the canvas. The right bar starts at 620, so 660
            // below is well within it.
            Assert.True(Picture.Near(picture[85, 100], Red), "the canvas starts at x = 80");
            Assert.True(Picture.Near(picture[40, 100], Black), $"left bar: {picture[40, 100]}");
            Assert.True(Picture.Near(picture[660, 100], Black), $"right bar: {picture[660, 100]}");
        }
        finally
        {
            // The window is shared, so its size is restored even when a check fails; the other
            // tests count on 540 x 960. A few frames then run at that size before the next test.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            window.Frames(3);
        }
    }

    [WindowFact]
    public void Text_ink_spans_the_measured_width_and_sits_in_its_line()
    {
        const string content = "Korvella";
        float measured = 0;
        var picture = window.Capture(root =>
        {
            var node = Place(root, "title", 100, 1300, 880, 96);
            var text = node.AddComponent<Text>();
            text.Content = content;
            text.FontSize = 96;
            text.Weight = FontWeight.Bold;
            text.Color = Color.White;
            text.Align = TextAlign.Left;
            text.VerticalAlign = VerticalAlign.Top;
            // Runs inside the builder, which Capture calls before it returns, so the value is
            // ready for the checks below. Halving turns canvas units into window pixels.
            measured = window.Backend.Renderer.MeasureText(content, 96, FontWeight.Bold) / 2f;
        }, "text");

        // The line box is window (50,650)-(490,698).
        var (left, right, top, bottom) = InkBounds(picture, 0, 600, WindowFixture.Width, 760);
        Assert.True(left >= 50 && left <= 56, $"ink starts at {left}");
        // Right is the last inked column, hence the + 1 to get a width: with 200 measured, ink
        // from 50 should end near 249. Six pixels allow for the blank space around the glyphs.
        Assert.True(Math.Abs(right + 1 - 50 - measured) <= 6, $"ink ends at {right}, measured {measured}");
        // The font is 48 window pixels high; the factor 1.25 lets descending parts reach row 710.
        Assert.True(top >= 650 && bottom <= 650 + 48 * 1.25f, $"ink rows {top}..{bottom} outside the line");
        // Capitals straddle the middle of the line box.
        Assert.InRange((top + bottom) / 2f, 650 + 48 * 0.35f, 650 + 48 * 0.7f);
    }

    [WindowFact]
    public void Upright_text_is_crisp_and_turned_text_still_draws()
    {
        var picture = window.Capture(root =>
        {
            // Both nodes are placed by their centres, at window rows 100 and 450, far enough apart
            // for each scan below to see just one of them.
            foreach (var (name, y, rotation) in new[] { ("upright", 200f, 0f), ("turned", 900f, 30f) })
            {
                var node = root.AddChild(name);
                node.Anchor = Vector2.Zero;
                node.Position = new Vector2(540, y);
                node.Size = new Vector2(900, 60);
                node.Rotation = rotation;
                var text = node.AddComponent<Text>();
                text.Content = "Lumber Hill 1234";
                text.FontSize = 40;
                text.Weight = FontWeight.Regular;
                text.Color = Color.White;
            }
        }, "crisp-text");

        // Upright text at 20 px per em: the vertical stems of L, H, l, 1 cover whole pixels, so a fair
        // share of the ink is at full brightness. Blurred (resampled) glyphs have almost none.
        int ink = 0, solid = 0;
        for (var y = 80; y < 120; y++)
        {
            for (var x = 0; x < WindowFixture.Width; x++)
            {
                var b = picture.Brightness(x, y);
                // The low limit counts faint edge pixels as ink, the high one takes only nearly
                // full white. With 400 ink pixels, at least 101 must be solid.
                if (b > 0.08f)
                    ink++;
                if (b > 0.92f)
                    solid++;
            }
        }

        Assert.True(ink > 300, $"only {ink} ink pixels in the upright line");
        Assert.True(solid > ink / 4, $"{solid} of {ink} ink pixels at full brightness: the text is blurred");

        var (left, right, top, bottom) = InkBounds(picture, 0, 300, WindowFixture.Width, 700);
        // A flat line of 20-pixel text covers far fewer rows; turned by 30 degrees, half of its
        // length adds to the height.
        Assert.True(bottom - top > 70, $"turned text spans rows {top}..{bottom}: it is not turned");
        // With no ink at all InkBounds returns right = -1 and left = int.MaxValue, so this
        // comparison fails, as does the row check before it.
        Assert.True(right > left, "turned text drew nothing");
    }

    [WindowFact]
    public void Textures_upload_on_first_draw_and_scale_with_their_node()
    {
        // RGBA rows from the top: red and green, then blue and white, matching the colour
        // constants above.
        byte[] pixels =
        [
            230, 40, 40, 255, 40, 200, 80, 255,
            40, 80, 230, 255, 255, 255, 255, 255,
        ];
        // Stretched over 200 window pixels, each texel covers 100. The samples at 125 and 275 keep
        // to the outer part of each cell, away from the middle of the picture where filtering
        // could blend neighbours; the wider tolerance of 40 leaves room for the rest.
        var texture = new Texture("quad", 2, 2, pixels);
        var picture = window.Capture(root =>
        {
            Place(root, "picture", 200, 200, 400, 400).AddComponent<Image>().Texture = texture;
        }, "texture");

        // The texture was made from plain bytes without a backend, so a handle here shows that
        // drawing it did the upload.
        Assert.NotNull(texture.BackendHandle);
        // Window (100,100)-(300,300); the centres of its four cells.
        Assert.True(Picture.Near(picture[125, 125], Red, 40), $"{picture[125, 125]}");
        Assert.True(Picture.Near(picture[275, 125], Green, 40), $"{picture[275, 125]}");
        Assert.True(Picture.Near(picture[125, 275], Blue, 40), $"{picture[125, 275]}");
        Assert.True(Picture.Near(picture[275, 275], White, 40), $"{picture[275, 275]}");
        Assert.True(Picture.Near(picture[310, 200], Black), "nothing outside the node");
    }

    [WindowFact]
    public void Voices_play_and_stop_whether_or_not_there_is_a_sound_device()
    {
        var app = window.App;
        var samples = new float[4410];
        // A peak of 0.01, lowered again by the voice volume of 0.1, keeps the test next to silent
        // on a machine with speakers.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.1f) * 0.01f;
        var clip = new SoundClip("tick", samples);

        // Two voices from one clip must keep separate state: below, the first is stopped while the
        // second plays on.
        var first = app.Audio.Backend.CreateVoice(clip);
        var second = app.Audio.Backend.CreateVoice(clip);
        first.SetVolume(0.1f);
        second.SetVolume(0.1f);
        first.Play();
        second.Play();
        Assert.True(first.IsPlaying && second.IsPlaying, "the same clip plays twice at once");

        first.Stop();
        Assert.False(first.IsPlaying);

        // Set after Play, so looping has to take effect on a voice that is already playing.
        second.Loop = true;
        window.Frames(12);
        Assert.True(second.IsPlaying, "a looping voice keeps playing past the clip's end");
        second.Dispose();
        // IsPlaying can still be read after Dispose, and disposing must have ended playback.
        Assert.False(second.IsPlaying);
        // A stopped voice can be started again, and it can be disposed while playing, without a
        // Stop first.
        first.Play();
        first.Dispose();
    }

    /// <summary>
    /// Bounds of the pixels brighter than 0.3 in columns x0 to x1 - 1 and rows y0 to y1 - 1. All
    /// four results are inclusive; without ink they are int.MaxValue for left and top and -1 for
    /// right and bottom.
    /// </summary>
    private static (int Left, int Right, int Top, int Bottom) InkBounds(Picture picture, int x0, int y0, int x1, int y1)
    {
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (picture.Brightness(x, y) <= 0.3f)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }

        return (left, right, top, bottom);
    }
}
