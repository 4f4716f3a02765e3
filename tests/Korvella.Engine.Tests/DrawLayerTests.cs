/*
 * Tests nodes with CacheDrawing set, whose drawing is recorded in a Layer and compared from frame
 * to frame. Build makes a small cached subtree, and ShownPanel draws it until there is a recording
 * to compare with. The tests then alter the tree, step the host and read the layer's Changed and
 * Version, or count the calls that reach a headless renderer.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

/// <summary>A node that caches its drawing: recorded each frame, changed only when the drawing differs.</summary>
public sealed class DrawLayerTests : HostTest
{
    private static (Node Panel, Image Spot, Node Child) Build(Node root)
    {
        var panel = root.AddChild("Panel");
        panel.Size = new Vector2(400, 400);
        panel.CacheDrawing = true;
        panel.AddComponent(new Image { Tint = Color.White });
        var child = panel.AddChild("Spot");
        child.Size = new Vector2(100, 100);
        var spot = child.AddComponent(new Image { Shape = ShapeKind.Circle, Tint = Color.Black });
        // With this label the subtree draws two shapes and one text, the counts expected further
        // down.
        child.AddChild("Label").AddComponent(new Text { Content = "kept" });
        return (panel, spot, child);
    }

    /// <summary>The panel on a screen, drawn for two frames: its layer has a recording to compare with.</summary>
    private (HeadlessHost Host, (Node Panel, Image Spot, Node Child) Parts) ShownPanel()
    {
        var host = NewHost();
        // Set before the screen is shown, so that the frames below really draw and the layer gets
        // recorded.
        host.Backend.ShouldDraw = true;
        (Node Panel, Image Spot, Node Child) parts = default;
        ShowScreen(host, root => parts = Build(root));
        host.Step(2);
        return (host, parts);
    }

    /// <summary>
    /// Each row holds a name for the failure message, an edit to the tree, and whether that edit
    /// should alter the drawing. Moving the cached node itself counts as a change too.
    /// </summary>
    public static TheoryData<string, Action<Node, Image, Node>, bool> Changes => new()
    {
        { "nothing", (_, _, _) => { }, false },
        { "a child's colour", (_, spot, _) => spot.Tint = Color.Hex("#FF0000"), true },
        { "a child's position", (_, _, child) => child.Position += new Vector2(1, 0), true },
        { "the subtree's alpha", (panel, _, _) => panel.Alpha = 0.5f, true },
        { "the node's place", (panel, _, _) => panel.Position += new Vector2(0, 3), true },
        { "a child hidden", (_, _, child) => child.SetActive(false), true },
        { "a child added", (panel, _, _) => panel.AddChild("New").AddComponent(new Image()).Node.Size = Vector2.One,
            true },
        { "a ring's fill", (_, spot, _) => spot.FillAmount = 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_drawing_counts_as_changed_only_when_something_in_it_is_drawn_differently(string change,
        Action<Node, Image, Node> act, bool changed)
    {
        var (host, parts) = ShownPanel();
        var layer = parts.Panel.Layer!;
        // Read before the edit, because a changed frame raises it by exactly one and an unchanged
        // frame leaves it as it is.
        var version = layer.Version;

        act(parts.Panel, parts.Spot, parts.Child);
        host.Step();

        Assert.True(changed == layer.Changed, change);
        Assert.Equal(changed ? version + 1 : version, layer.Version);
    }

    [Fact]
    public void A_backend_that_keeps_no_pictures_gets_every_call_of_a_cached_subtree()
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        ShowScreen(host, root => Build(root));
        host.Step();
        // Copied now, since the next frame gives the renderer new counts. Caching is then turned
        // off, and the plain drawing must make the same number of calls.
        var cachedShapes = host.Backend.Headless.Shapes;
        var cachedTexts = host.Backend.Headless.Texts;

        host.App.Screens.Root!.FindDescendant("Panel")!.CacheDrawing = false;
        host.Step();

        Assert.Equal(2, cachedShapes);
        Assert.Equal(host.Backend.Headless.Shapes, cachedShapes);
        Assert.Equal(host.Backend.Headless.Texts, cachedTexts);
    }

    [Fact]
    public void A_look_at_the_tree_that_is_no_frame_draws_a_cached_subtree_through_and_leaves_its_recording_alone()
    {
        var (host, parts) = ShownPanel();
        var layer = parts.Panel.Layer!;
        var version = layer.Version;
        // Changed before the extra draw, so the look sees a red spot that no frame has recorded
        // yet.
        parts.Spot.Tint = Color.Hex("#FF0000");

        var look = new HeadlessRenderer();
        // Draws into a separate renderer with recording off. If this draw stored the red spot, the
        // next frame would compare red with red and miss the change.
        host.App.Run(() => host.App.Draw(look, recordLayers: false));
        Assert.Equal(2, look.Shapes);
        Assert.Equal(1, look.Texts);
        Assert.Equal(version, layer.Version);

        // The next frame still sees the change against the frame before it.
        host.Step();
        Assert.True(layer.Changed);
        Assert.Equal(version + 1, layer.Version);
    }
}
