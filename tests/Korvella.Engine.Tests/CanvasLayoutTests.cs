/*
 * Runs screens in a headless host and checks which canvas they get, where their nodes end up and
 * whether taps still hit them. Open builds one test screen, with or without a layout callback, and
 * hands back its nodes and counters. The tests then vary the window's size or load another screen,
 * step a frame and compare the app's canvas, the roots and the nodes. A canvas change must reach
 * the screen's root and the persistent root alike.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

/// <summary>The canvas follows the window's orientation for a screen with a landscape layout, and only for one.</summary>
public sealed class CanvasLayoutTests : HostTest
{
    /// <summary>A button the builder puts at the portrait canvas's top-left and the landscape layout at its right.</summary>
    private static readonly Vector2 BuiltAt = new(200, 300);
    /// <summary>
    /// An x of 1700 lies outside the 1080 wide portrait canvas, so a button found here can only
    /// have been placed on the landscape one.
    /// </summary>
    private static readonly Vector2 LandscapeAt = new(1700, 540);

    /// <summary>
    /// Clicks and Layouts are functions because the counts are locals captured by the screen's
    /// builder: each call reads the current value, where a plain int would freeze the count at
    /// build time.
    /// </summary>
    private sealed record Parts(Node Button, Func<int> Clicks, Func<int> Layouts, Node Shade, Node Card);

    /// <summary>
    /// Returns after one frame has run, so callers see the canvas and layout already settled for
    /// the given window size.
    /// </summary>
    private (HeadlessHost Host, Parts Parts) Open(Vector2 window, bool landscapeLayout)
    {
        var host = NewHost(windowSize: window);
        Parts? parts = null;
        host.App.Screens.Register("Test", ctx =>
        {
            var clicks = 0;
            var layouts = 0;
            var button = ctx.Root.AddChild("button");
            button.Anchor = Vector2.Zero;
            button.Position = BuiltAt;
            button.Size = new Vector2(160, 100);
            button.AddComponent<Button>().AddListener(() => clicks++);
            // A dimmed window with a card in its middle, as the dialogs are built.
            var shade = ctx.Root.AddChild("shade");
            shade.Size = ctx.Root.Size;
            // The size above is taken once, while building. This flag is what makes the shade
            // follow the root when the canvas turns later, and the card's centre moves with it.
            shade.FillsParent = true;
            var card = shade.AddChild("card");
            card.Size = new Vector2(400, 300);
            // Without this registration the screen keeps the portrait canvas in any window and the
            // layout count stays 0.
            if (landscapeLayout)
            {
                ctx.OnLayout(layout =>
                {
                    // Counts every call, portrait ones included, while the button is moved for
                    // landscape only. Nothing here puts it back: on a return to portrait the tests
                    // expect its built position and scale to be restored before or around this
                    // callback.
                    layouts++;
                    if (layout.IsLandscape)
                        layout.Place(button, LandscapeAt, scale: 0.5f);
                });
            }

            parts = new Parts(button, () => clicks, () => layouts, shade, card);
        });
        host.App.Screens.Load("Test");
        host.Step();
        return (host, parts!);
    }

    /// <summary>
    /// Landscape needs a width strictly greater than the height, so the 800 by 800 window stays
    /// portrait. The canvas has a fixed size whatever the window's proportions: 1000 by 700 still
    /// gives 1920 by 1080.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Windows => new()
    {
        // window, has a landscape layout, the canvas shown
        { 1920, 1080, true, 1920, 1080 },
        { 1280, 720, true, 1920, 1080 },
        { 1000, 700, true, 1920, 1080 },
        { 1920, 1080, false, 1080, 1920 },
        { 540, 960, true, 1080, 1920 },
        { 800, 800, true, 1080, 1920 },
        { 540, 960, false, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_turns_only_for_a_landscape_layout_in_a_wide_window_and_taps_land_through_its_mapping(
        float width, float height, bool landscapeLayout, float canvasWidth, float canvasHeight)
    {
        var (host, parts) = Open(new Vector2(width, height), landscapeLayout);
        var canvas = new Vector2(canvasWidth, canvasHeight);
        var app = host.App;

        Assert.Equal(canvas, app.Canvas);
        Assert.Equal(canvas, app.Viewport.CanvasSize);
        Assert.Equal(canvas, app.Screens.Root!.Size);
        Assert.Equal(canvas, app.PersistentRoot.Size);
        var landscape = canvasWidth > canvasHeight;
        Assert.Equal(landscape ? LandscapeAt : BuiltAt, parts.Button.WorldPosition);
        // The shade covers the canvas and the card sits in its middle, on either canvas.
        Assert.Equal(canvas / 2, parts.Shade.WorldCenter);
        Assert.Equal(canvas, parts.Shade.Size);
        Assert.Equal(canvas / 2, parts.Card.WorldCenter);

        // The shade covers the whole canvas, button included, so it is switched off before the
        // taps.
        parts.Shade.SetActive(false);
        host.Tap(parts.Button);
        Assert.Equal(1, parts.Clicks());
        // Just beside the (halved) button, in window pixels through the same mapping: no click.
        var beside = parts.Button.WorldPosition + new Vector2(parts.Button.Size.X * parts.Button.Scale.X / 2 + 4, 0);
        // In landscape this point is 160 * 0.5 / 2 + 4 = 44 units right of the button's position,
        // at x = 1744. In portrait it is 80 + 4 = 84 units right, at x = 284.
        host.TapCanvas(beside);
        Assert.Equal(1, parts.Clicks());
        // A screen that opens in portrait is already as built, so its callback is not called even
        // when one is registered.
        Assert.Equal(landscapeLayout && landscape ? 1 : 0, parts.Layouts());
    }

    [Fact]
    public void Resizing_across_the_square_lays_the_same_parts_out_again_and_back_without_rebuilding()
    {
        var (host, parts) = Open(new Vector2(540, 960), landscapeLayout: true);
        var app = host.App;
        var root = app.Screens.Root;
        var builtScale = parts.Button.Scale;

        (Vector2 Window, Vector2 Canvas, Vector2 At, int Layouts)[] steps =
        [
            (new(1920, 1080), Viewport.LandscapeCanvas, LandscapeAt, 1),
            // Still landscape: nothing to lay out again.
            (new(1280, 720), Viewport.LandscapeCanvas, LandscapeAt, 1),
            // A minimised window keeps the canvas it had.
            (Vector2.Zero, Viewport.LandscapeCanvas, LandscapeAt, 1),
            (new(720, 1280), Viewport.PortraitCanvas, BuiltAt, 2),
            (new(1000, 999), Viewport.LandscapeCanvas, LandscapeAt, 3),
            (new(1000, 1000), Viewport.PortraitCanvas, BuiltAt, 4),
        ];
        // The steps share one host and depend on their order: each starts from the canvas the last
        // one left, and the layout counts add up. The zero-sized window, for example, stays
        // landscape only because the step before it was. The last two steps sit either side of the
        // limit, as 1000 by 999 is landscape and 1000 by 1000 is not.
        foreach (var (window, canvas, at, layouts) in steps)
        {
            host.Backend.WindowSize = window;
            host.Step();
            // The same root object shows that the screen was laid out again and not loaded anew.
            Assert.Same(root, app.Screens.Root);
            Assert.Equal(canvas, app.Canvas);
            Assert.Equal(canvas, app.PersistentRoot.Size);
            Assert.Equal(at, parts.Button.WorldPosition);
            Assert.Equal(layouts, parts.Layouts());
            Assert.Equal(canvas / 2, parts.Card.WorldCenter);
        }

        // The last step ends in portrait, so the landscape scale of 0.5 must have been undone
        // along with the position.
        Assert.Equal(builtScale, parts.Button.Scale);
    }

    [Fact]
    public void A_screen_without_a_layout_after_a_landscape_one_is_back_on_the_portrait_canvas()
    {
        var (host, _) = Open(new Vector2(1920, 1080), landscapeLayout: true);
        // This builder registers no layout callback, and the window stays 1920 by 1080, so the
        // change of screen alone has to turn the canvas back.
        host.App.Screens.Register("Plain", _ => { });
        host.App.Screens.Load("Plain");
        host.Step();

        Assert.Equal(Viewport.PortraitCanvas, host.App.Canvas);
        Assert.Equal(Viewport.PortraitCanvas, host.App.Screens.Root!.Size);
        Assert.Equal(Viewport.PortraitCanvas, host.App.PersistentRoot.Size);
        Assert.Null(host.App.Screens.Layout);
    }
}
