/*
 * Draws a background, a disc and a moving square in the real window, then compares screenshot
 * pixels and the renderer's counters to see when the kept picture is used and remade. The one test
 * is a single running scene: window.Capture must come first because it runs Build, and the
 * recoloured background is still in place when the window is widened.
 */
using System.Numerics;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Image = Korvella.Engine.Components.Image;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>
/// The calls a frame starts with that did not change are laid down from one kept picture of the window:
/// a change among them, or a window of another size, must show in the very next frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StillPictureTests(WindowFixture window)
{
    /// <summary>
    /// Both fields are null until Build has run, so Shot and Step may be called only after
    /// window.Capture.
    /// </summary>
    private Image? _back;
    private Node? _blinker;

    private void Build(Node root)
    {
        var back = root.AddChild("Back");
        back.Anchor = Vector2.Zero;
        back.Size = root.Size;
        back.Position = root.Size / 2;
        _back = back.AddComponent(new Image { Tint = new Color(0.2f, 0.3f, 0.6f) });
        var disc = root.AddChild("Disc");
        disc.Anchor = Vector2.Zero;
        // The window shows the canvas at half size, so this centre lands on pixel (270, 350) and
        // the 400 units become a radius of 100 pixels; the pixel checks depend on both.
        disc.Position = new Vector2(540, 700);
        disc.Size = new Vector2(400);
        disc.AddComponent(new Image { Shape = ShapeKind.Circle, Tint = new Color(0.9f, 0.5f, 0.1f) });
        // Last in the tree and moving every frame: drawn after the picture, never part of it.
        _blinker = root.AddChild("Blinker");
        _blinker.Anchor = Vector2.Zero;
        _blinker.Size = new Vector2(100);
        _blinker.AddComponent(new Image { Shape = ShapeKind.RoundedRectangle, CornerRadius = 20, Tint = Color.White });
    }

    private Picture Shot(string name)
    {
        var path = Path.Combine(WindowFixture.CaptureFolder, name + ".png");
        window.App.CaptureScreenshot(path);
        // Exactly one frame runs between the request and the read, so the shot shows the first
        // frame after a change and a late update cannot pass.
        Step(1);
        return new Picture(path);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // x runs from 200 up to 800 and jumps back whenever Time passes a whole number. At y
            // 1500 the square stays clear of the sampled pixels.
            _blinker!.Position = new Vector2(200 + (float)(window.App.Time * 600 % 600), 1500);
            window.Frames(1);
        }
    }

    [WindowFact]
    public void The_kept_start_of_a_frame_follows_a_change_in_it_and_a_new_window_size()
    {
        window.Capture(Build, "still-first");
        var renderer = (RaylibRenderer)window.Backend.Renderer;
        Step(5);
        // The two calls are the background and the disc.
        Assert.True(renderer.StillCalls >= 2, $"{renderer.StillCalls} calls came from the kept picture");

        var first = Shot("still-kept");
        Assert.True(Picture.Near(first[270, 350], (230, 128, 26), 4), $"disc: {first[270, 350]}");
        Assert.True(Picture.Near(first[30, 30], (51, 77, 153), 4), $"back: {first[30, 30]}");

        // Read before the change, so that a later, higher count proves a remake.
        var redraws = renderer.StillRedraws;
        _back!.Tint = new Color(0.1f, 0.6f, 0.2f);
        var recoloured = Shot("still-recoloured");
        // A stale picture would still show the old (51, 77, 153) here.
        Assert.True(Picture.Near(recoloured[30, 30], (26, 153, 51), 4), $"back after the change: {recoloured[30, 30]}");
        Assert.True(Picture.Near(recoloured[270, 350], (230, 128, 26), 4), $"disc: {recoloured[270, 350]}");
        Step(3);
        Assert.True(renderer.StillRedraws > redraws, "the kept picture was made again");
        Assert.True(renderer.StillCalls >= 2);

        Raylib_cs.Raylib.SetWindowSize(700, WindowFixture.Height);
        try
        {
            Step(3);
            var wide = Shot("still-wide");
            // 700 wide: the 540-pixel canvas sits in the middle with 80-pixel bars of the clear colour.
            Assert.Equal(700, wide.Width);
            Assert.True(Picture.Near(wide[40, 30], (0, 0, 0)), $"left bar: {wide[40, 30]}");
            Assert.True(Picture.Near(wide[660, 30], (0, 0, 0)), $"right bar: {wide[660, 30]}");
            Assert.True(Picture.Near(wide[110, 30], (26, 153, 51), 4), $"back: {wide[110, 30]}");
            // The 80-pixel bar shifts the disc's centre from 270 to 350.
            Assert.True(Picture.Near(wide[350, 350], (230, 128, 26), 4), $"disc: {wide[350, 350]}");
            // x = 160 is 190 pixels left of the centre, beyond the 100-pixel radius, so the
            // background must show.
            Assert.True(Picture.Near(wide[350 - 190, 350], (26, 153, 51), 4), "the disc is where the new size puts it");
        }
        finally
        {
            // The window is shared with other tests, so its size is put back even when an
            // assertion fails, and a few frames run at that size.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            window.Frames(3);
        }
    }
}
