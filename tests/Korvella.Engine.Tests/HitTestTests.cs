/*
 * Checks which button a tap reaches, from window point through viewport and node transforms to the
 * topmost node that can take it. Helpers build a scene and return the host with its nodes and a
 * live record of clicks; the tests then tap at computed canvas points and compare the record. Most
 * scenes rely on new nodes being placed from the centre of the canvas, so offsets from
 * App.CanvasSize / 2 can be read directly against node positions and sizes.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class HitTestTests : HostTest
{
    public static TheoryData<float, float> Windows => new()
    {
        { 1000, 700 },
        { 400, 1000 },
        { 540, 960 },
        { 1920, 1080 },
    };

    /// <summary>
    /// Puts a rotated, unevenly scaled button with an off-centre pivot inside a panel that is
    /// itself rotated and scaled, so a hit test that skips any part of the transform chain misses.
    /// Clicks comes back as a function because a plain int in the tuple would be a copy stuck at 0.
    /// </summary>
    private (HeadlessHost Host, Node Button, Func<int> Clicks) RotatedButton(float width, float height)
    {
        var host = NewHost(windowSize: new Vector2(width, height));
        Node? button = null;
        var clicks = 0;
        ShowScreen(host, r =>
        {
            var panel = r.AddChild("panel");
            panel.Position = new Vector2(-80, 120);
            panel.Size = new Vector2(600, 500);
            panel.Scale = new Vector2(1.4f, 0.8f);
            panel.Rotation = 12;
            button = panel.AddChild("ok");
            button.Size = new Vector2(220, 90);
            button.Position = new Vector2(60, -50);
            button.Pivot = new Vector2(0.3f, 0.7f);
            button.Rotation = -35;
            button.Scale = new Vector2(1.1f, 1.3f);
            button.AddComponent<Button>().AddListener(() => clicks++);
        });
        return (host, button!, () => clicks);
    }

    /// <summary>A point given in the node's own rect (0,0 = its top-left corner), on the canvas.</summary>
    private static Vector2 OnCanvas(Node node, float x, float y) =>
        Vector2.Transform(node.RectOrigin + new Vector2(x, y), node.WorldMatrix);

    /// <summary>
    /// Four corners pulled in by margin, plus the middle, in the node's own units before scaling.
    /// For a 220 x 90 button and a margin of 2 these are (2,2), (218,2), (2,88), (218,88) and
    /// (110,45).
    /// </summary>
    private static IEnumerable<Vector2> InsideCorners(Vector2 size, float margin) =>
    [
        new(margin, margin), new(size.X - margin, margin), new(margin, size.Y - margin),
        new(size.X - margin, size.Y - margin), size / 2,
    ];

    /// <summary>
    /// The middle of each side and two opposite corners, pushed out by margin: for 220 x 90 and 2,
    /// (-2,45), (222,45), (110,-2), (110,92), (-2,-2) and (222,92).
    /// </summary>
    private static IEnumerable<Vector2> JustOutside(Vector2 size, float margin) =>
    [
        new(-margin, size.Y / 2), new(size.X + margin, size.Y / 2), new(size.X / 2, -margin),
        new(size.X / 2, size.Y + margin), new(-margin, -margin), new(size.X + margin, size.Y + margin),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tap_just_inside_each_corner_of_a_rotated_scaled_button_clicks_it(float width, float height)
    {
        var (host, button, clicks) = RotatedButton(width, height);
        var expected = 0;
        foreach (var local in InsideCorners(button.Size, 2f))
        {
            host.TapCanvas(OnCanvas(button, local.X, local.Y));
            // Counting up after each tap catches a double click as well as a miss, and names the
            // point that failed.
            Assert.True(++expected == clicks(), $"a tap at {local} of the button's rect did not click it");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tap_just_outside_a_rotated_scaled_button_misses_it(float width, float height)
    {
        var (host, button, clicks) = RotatedButton(width, height);
        foreach (var local in JustOutside(button.Size, 2f))
        {
            host.TapCanvas(OnCanvas(button, local.X, local.Y));
            Assert.True(clicks() == 0, $"a tap at {local}, outside the button's rect, clicked it");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Tap_on_the_bars_around_the_canvas_reaches_nothing(float width, float height)
    {
        var host = NewHost(windowSize: new Vector2(width, height));
        var clicks = 0;
        ShowScreen(host, r =>
        {
            var all = r.AddChild("backdrop");
            all.Size = App.CanvasSize;
            all.AddComponent<Button>().AddListener(() => clicks++);
        });
        var viewport = host.App.Viewport;
        var barPoints = new List<Vector2>();
        // Offset is the width of the bar on each side. Points sit 2 units in from the window edge,
        // so a bar wider than 4 holds them with room to spare. A window shape without bars on an
        // axis adds no points for it.
        if (viewport.Offset.X > 4)
            barPoints.AddRange([new(2, height / 2), new(width - 2, height / 2)]);
        if (viewport.Offset.Y > 4)
            barPoints.AddRange([new(width / 2, 2), new(width / 2, height - 2)]);
        foreach (var point in barPoints)
            PressRelease(host, point, point);
        Assert.Equal(0, clicks);
        // Shows that the backdrop does take clicks, so the zero above comes from the bars and not
        // from a dead button.
        host.Tap(host.App.Find("backdrop")!);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Two buttons that share an area, measured from the canvas centre: back covers -150 to 150 on
    /// both axes, front covers -50 to 150. An offset of (60,60) lies in both, (-100,-100) in back
    /// alone. Front sits inside holder, so back's sibling is holder, and order has to be decided
    /// between branches of the tree.
    /// </summary>
    private (HeadlessHost Host, Node Back, Node Front, List<string> Clicks) Overlapping()
    {
        var host = NewHost(windowSize: new Vector2(1000, 700));
        var clicks = new List<string>();
        Node? back = null, front = null;
        ShowScreen(host, r =>
        {
            back = r.AddChild("back");
            back.Size = new Vector2(300, 300);
            back.AddComponent<Button>().AddListener(() => clicks.Add("back"));
            var holder = r.AddChild("holder");
            front = holder.AddChild("front");
            front.Size = new Vector2(200, 200);
            front.Position = new Vector2(50, 50);
            front.AddComponent<Button>().AddListener(() => clicks.Add("front"));
        });
        return (host, back!, front!, clicks);
    }

    [Fact]
    public void Topmost_sibling_takes_the_tap_and_bring_to_front_changes_which()
    {
        var (host, back, front, clicks) = Overlapping();
        var overlap = App.CanvasSize / 2 + new Vector2(60, 60);
        host.TapCanvas(overlap);
        // Moves back behind holder in the sibling list, which puts it above holder and all that
        // holder contains. Index 0 below undoes this, so the third tap goes to front again.
        back.BringToFront();
        host.TapCanvas(overlap);
        back.SetSiblingIndex(0);
        host.TapCanvas(overlap);
        // Only back covers this point, so it gets the tap although front is on top elsewhere.
        host.TapCanvas(App.CanvasSize / 2 - new Vector2(100, 100));
        Assert.Equal(["front", "back", "front", "back"], clicks);
        Assert.Equal(0, back.SiblingIndex);
        Assert.Equal("holder", front.Parent!.Name);
    }

    [Fact]
    public void Child_button_takes_the_tap_before_its_parent_button()
    {
        var host = NewHost();
        var clicks = new List<string>();
        ShowScreen(host, r =>
        {
            var card = r.AddChild("card");
            card.Size = new Vector2(400, 400);
            card.AddComponent<Button>().AddListener(() => clicks.Add("card"));
            var close = card.AddChild("close");
            close.Size = new Vector2(80, 80);
            // Anchored to the card's top right corner, 200 units from the card's centre on each
            // axis, so the tap on the card's middle stays clear of it.
            close.Anchor = new Vector2(1, 0);
            close.AddComponent<Button>().AddListener(() => clicks.Add("close"));
        });
        host.Tap("close");
        host.Tap("card");
        Assert.Equal(["close", "card"], clicks);
    }

    [Fact]
    public void Persistent_button_lies_above_the_screen()
    {
        var host = NewHost();
        var clicks = new List<string>();
        ShowScreen(host, r =>
        {
            var under = r.AddChild("under");
            under.Size = new Vector2(400, 400);
            under.AddComponent<Button>().AddListener(() => clicks.Add("screen"));
            var overlay = r.AddChild("overlay");
            overlay.Size = new Vector2(400, 400);
            overlay.AddComponent<Button>().AddListener(() => clicks.Add("persistent"));
            host.App.MakePersistent(overlay);
        });
        // Tap only aims at the named node. The pointer still goes through hit testing, so the
        // overlay covering the same 400 x 400 area takes it.
        host.Tap("under");
        Assert.Equal(["persistent"], clicks);
    }

    /// <summary>
    /// The ways a button can be unable to take a tap. Each acts on the front button of Overlapping
    /// and must leave the tap to back.
    /// </summary>
    public enum Blocker
    {
        InactiveNode,
        InactiveParent,
        NotInteractable,
        ComponentDisabled,
        Destroyed,
    }

    [Theory]
    [InlineData(Blocker.InactiveNode)]
    [InlineData(Blocker.InactiveParent)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.ComponentDisabled)]
    [InlineData(Blocker.Destroyed)]
    public void Tap_passes_through_a_button_that_cannot_take_it_to_the_one_below(Blocker blocker)
    {
        var (host, _, front, clicks) = Overlapping();
        var button = front.GetComponent<Button>()!;
        switch (blocker)
        {
            case Blocker.InactiveNode:
                front.SetActive(false);
                break;
            case Blocker.InactiveParent:
                // Switches off holder, not front itself, so front must be ruled out by its
                // ancestor's state.
                front.Parent!.SetActive(false);
                break;
            case Blocker.NotInteractable:
                button.Interactable = false;
                break;
            case Blocker.ComponentDisabled:
                button.Enabled = false;
                break;
            case Blocker.Destroyed:
                front.Destroy();
                break;
        }

        host.TapCanvas(App.CanvasSize / 2 + new Vector2(60, 60));
        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void Backdrop_that_blocks_while_disabled_stops_the_tap_without_clicking()
    {
        var (host, _, front, clicks) = Overlapping();
        var button = front.GetComponent<Button>()!;
        button.Interactable = false;
        // This flag alone separates the test from the NotInteractable case above, where the same
        // tap falls through to back.
        button.BlocksWhenDisabled = true;
        host.TapCanvas(App.CanvasSize / 2 + new Vector2(60, 60));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Button_outside_a_clipping_window_cannot_be_tapped_there()
    {
        var host = NewHost();
        var clicks = 0;
        ShowScreen(host, r =>
        {
            var window = r.AddChild("list");
            window.Size = new Vector2(400, 400);
            window.ClipChildren = true;
            var row = window.AddChild("row");
            row.Size = new Vector2(300, 100);
            // The row spans 150 to 250 below the centre, while the window ends at 200. A tap at
            // 230 is inside the row but clipped away; one at 170 is inside both.
            row.Position = new Vector2(0, 200);
            row.AddComponent<Button>().AddListener(() => clicks++);
        });
        var centre = App.CanvasSize / 2;
        host.TapCanvas(centre + new Vector2(0, 230));
        Assert.Equal(0, clicks);
        host.TapCanvas(centre + new Vector2(0, 170));
        Assert.Equal(1, clicks);
    }
}
