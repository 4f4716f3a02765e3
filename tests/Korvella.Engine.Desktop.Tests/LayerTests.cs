using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Image = Korvella.Engine.Components.Image;
using Text = Korvella.Engine.Components.Text;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>A subtree drawn as one kept picture looks as drawn call by call, and is redrawn when it changes.</summary>
[Collection(WindowCollection.Name)]
public sealed class LayerTests(WindowFixture window)
{
    private Image? _spot;
    private Node? _ticker;

    /// <summary>
    /// Frames the window draws: a mark outside the panel moves in each, as a screen's clock would, so that
    /// the window does not rest and the renderer sees the panel in every one.
    /// </summary>
    private void DrawnFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ticker!.Position += new Vector2(3, 0);
            window.Frames(1);
        }
    }

    private void Build(Node root, bool cached)
    {
        var back = root.AddChild("Back");
        back.Size = root.Size;
        back.Position = root.Size / 2;
        back.AddComponent(new Image { Tint = new Color(0.2f, 0.3f, 0.6f) });

        var panel = root.AddChild("Panel");
        panel.Position = new Vector2(540, 900);
        panel.Size = new Vector2(700, 900);
        panel.Rotation = 7;
        panel.CacheDrawing = cached;
        panel.AddComponent(new Image
        {
            Shape = ShapeKind.RoundedRectangle, CornerRadius = 60, Tint = new Color(0, 0, 0, 0.35f),
        });
        var disc = panel.AddChild("Disc");
        disc.Anchor = Vector2.Zero;
        disc.Position = new Vector2(350, 300);
        disc.Size = new Vector2(400);
        _spot = disc.AddComponent(new Image { Shape = ShapeKind.Circle, Tint = new Color(0.9f, 0.5f, 0.1f, 0.6f) });
        var ring = panel.AddChild("Ring");
        ring.Anchor = Vector2.Zero;
        ring.Position = new Vector2(350, 600);
        ring.Size = new Vector2(300);
        ring.AddComponent(new Image { Shape = ShapeKind.Ring, Thickness = 20, Tint = Color.White });
        var label = panel.AddChild("Label");
        label.Anchor = Vector2.Zero;
        label.Position = new Vector2(350, 800);
        label.Size = new Vector2(600, 80);
        label.AddComponent(new Text { Content = "Kept as one picture", FontSize = 48, Color = Color.White });
        _ticker = root.AddChild("Ticker");
        _ticker.Position = new Vector2(40, 40);
        _ticker.Size = new Vector2(20);
        _ticker.AddComponent(new Image { Tint = Color.White });
    }

    [WindowFact]
    public void A_cached_subtree_matches_the_same_subtree_drawn_call_by_call_and_follows_its_changes()
    {
        var direct = window.Capture(root => Build(root, cached: false), "layer-direct");
        var renderer = (RaylibRenderer)window.Backend.Renderer;
        var cached = window.Capture(root => Build(root, cached: true), "layer-cached");

        var worst = 0;
        var off = 0;
        for (var y = 0; y < direct.Height; y++)
        {
            for (var x = 0; x < direct.Width; x++)
            {
                var (r1, g1, b1, _) = direct[x, y];
                var (r2, g2, b2, _) = cached[x, y];
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                worst = Math.Max(worst, d);
                if (d > 3)
                    off++;
            }
        }

        // Inside shapes the two agree to a rounding step (premultiplied colour rounds once more). Only
        // along slanted edges do they part: the window multisamples the edge fringe, the picture does
        // not, and both come out smooth.
        Assert.True(off < direct.Width * direct.Height / 500,
            $"{off} pixels differ by more than 3 of 255 (at most {worst})");

        var redraws = renderer.LayerRedraws;
        DrawnFrames(5);
        Assert.Equal(redraws, renderer.LayerRedraws);

        // The frame of the change shows it (drawn call by call); the picture is made again once the
        // drawing has held still for a frame, and then kept.
        _spot!.Tint = new Color(0.1f, 0.9f, 0.2f);
        var path = Path.Combine(WindowFixture.CaptureFolder, "layer-changed.png");
        window.App.CaptureScreenshot(path);
        DrawnFrames(1);
        Assert.Equal(redraws, renderer.LayerRedraws);
        DrawnFrames(4);
        Assert.Equal(redraws + 1, renderer.LayerRedraws);
        var changed = new Picture(path);
        var green = 0;
        for (var y = 0; y < changed.Height; y++)
        {
            for (var x = 0; x < changed.Width; x++)
            {
                if (Picture.Near(changed[x, y], (26, 230, 51), 8))
                    green++;
            }
        }

        Assert.True(green > 5000, $"the recoloured disc covers {green} pixels");
    }
}
