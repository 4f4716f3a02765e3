/*
 * Tests when two trigger areas report that they begin and stop overlapping. Setup places two 100 x
 * 100 areas far apart and logs the events of both in one list; a test then moves, scales or
 * reshapes them, steps the host so that the overlap is checked, and compares the log. The test for
 * areas that go away builds its own scene, because there the two must overlap from the start and
 * one needs a parent.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class TriggerTests : HostTest
{
    private sealed class Pair
    {
        public required HeadlessHost Host { get; init; }
        public required TriggerArea Still { get; init; }
        public required TriggerArea Mover { get; init; }
        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// The mover starts 500 units away, so the frames run here log nothing and a test begins with
    /// an empty list. The shape callback runs before the last of them, so changed radii are in use
    /// by then.
    /// </summary>
    private Pair Setup(Action<TriggerArea, TriggerArea>? shape = null)
    {
        var host = NewHost();
        TriggerArea? still = null, mover = null;
        ShowScreen(host, r =>
        {
            var a = r.AddChild("still");
            a.Size = new Vector2(100, 100);
            still = a.AddComponent<TriggerArea>();
            var b = r.AddChild("mover");
            b.Size = new Vector2(100, 100);
            b.Position = new Vector2(500, 0);
            mover = b.AddComponent<TriggerArea>();
        });
        shape?.Invoke(still!, mover!);
        var pair = new Pair { Host = host, Still = still!, Mover = mover! };
        still!.Entered += o => pair.Events.Add($"still entered by {o.Node.Name}");
        still.Exited += o => pair.Events.Add($"still exited by {o.Node.Name}");
        mover!.Entered += o => pair.Events.Add($"mover entered by {o.Node.Name}");
        mover.Exited += o => pair.Events.Add($"mover exited by {o.Node.Name}");
        host.Step();
        return pair;
    }

    /// <summary>
    /// One change of overlap gives two entries, one from each side.
    /// </summary>
    private static readonly string[] Enter = ["still entered by mover", "mover entered by still"];
    private static readonly string[] Exit = ["still exited by mover", "mover exited by still"];

    [Fact]
    public void Overlap_is_entered_once_while_it_lasts_and_exited_once_when_moving_apart()
    {
        var pair = Setup();
        pair.Mover.Node.Position = new Vector2(60, 0);
        // At distance 60 the squares overlap by 40. Five frames show that the entry is not
        // repeated while that lasts.
        pair.Host.Step(5);
        AssertPhases(pair.Events, Enter);
        // The tween carries the mover from 60 to -60, right across the other area. The distance
        // stays below 100 throughout, so neither an exit nor a new entry may appear.
        pair.Host.App.Tweens.Move(pair.Mover.Node, new Vector2(-60, 0), 0.2f);
        pair.Host.Advance(0.5);
        AssertPhases(pair.Events, Enter);
        pair.Mover.Node.Position = new Vector2(300, 0);
        pair.Host.Step(5);
        AssertPhases(pair.Events, Enter, Exit);
        // The exit has ended the first overlap, so touching again counts as a new entry.
        pair.Mover.Node.Position = Vector2.Zero;
        pair.Host.Step();
        AssertPhases(pair.Events, Enter, Exit, Enter);
    }

    /// <summary>Both sides hear each change in the same frame, in no promised order between them.</summary>
    private static void AssertPhases(List<string> events, params string[][] phases)
    {
        // The count is compared first, because the loop below would not notice extra events after
        // the last phase.
        Assert.Equal(phases.Sum(p => p.Length), events.Count);
        var at = 0;
        foreach (var phase in phases)
        {
            // Sorting both parts ignores which side spoke first, but the phases themselves must
            // follow in order: an exit logged before its entry fails.
            Assert.Equal(phase.Order(), events.Skip(at).Take(phase.Length).Order());
            at += phase.Length;
        }
    }

    /// <summary>
    /// The ways in which the mover can stop taking part without moving away.
    /// </summary>
    public enum Ending
    {
        DeactivateNode,
        DeactivateParent,
        DisableComponent,
        DestroyNode,
        DestroyComponent,
    }

    [Theory]
    [InlineData(Ending.DeactivateNode)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DisableComponent)]
    [InlineData(Ending.DestroyNode)]
    [InlineData(Ending.DestroyComponent)]
    public void Overlap_ends_once_when_one_side_goes_away(Ending ending)
    {
        var host = NewHost();
        TriggerArea? still = null, mover = null;
        Node? holder = null;
        ShowScreen(host, r =>
        {
            var a = r.AddChild("still");
            a.Size = new Vector2(100, 100);
            still = a.AddComponent<TriggerArea>();
            holder = r.AddChild("holder");
            holder.Size = new Vector2(100, 100);
            // Neither node is given a position, so the mover lies on the still area from the first
            // frame and there is an overlap to end.
            var b = holder.AddChild("mover");
            b.Size = new Vector2(100, 100);
            mover = b.AddComponent<TriggerArea>();
        });
        var exits = new List<string>();
        var otherSide = new List<string>();
        still!.Exited += o => exits.Add(o.Node.Name);
        // The event on the area and the hook on components beside it are separate ways to hear of
        // an exit, so each gets its own list.
        var listener = still.Node.AddComponent<Probe>();
        listener.TriggerExited = o => otherSide.Add(o.Node.Name);
        host.Step();
        switch (ending)
        {
            case Ending.DeactivateNode:
                mover!.Node.SetActive(false);
                break;
            case Ending.DeactivateParent:
                // The mover itself is not touched here; it becomes inactive through its parent.
                holder!.SetActive(false);
                break;
            case Ending.DisableComponent:
                mover!.Enabled = false;
                break;
            case Ending.DestroyNode:
                mover!.Node.Destroy();
                break;
            case Ending.DestroyComponent:
                mover!.Destroy();
                break;
        }

        // Several frames are run so that an exit reported again in a later frame would show.
        host.Step(5);
        // The handlers read the name as they are called, so even a destroyed area must still lead
        // to its node then.
        Assert.Equal(["mover"], exits);
        Assert.Equal(["mover"], otherSide);
    }

    [Fact]
    public void Both_sides_components_hear_the_start_of_an_overlap()
    {
        var pair = Setup();
        var heard = new List<string>();
        var a = pair.Still.Node.AddComponent<Probe>();
        a.TriggerEntered = o => heard.Add($"still heard {o.Node.Name}");
        var b = pair.Mover.Node.AddComponent<Probe>();
        b.TriggerEntered = o => heard.Add($"mover heard {o.Node.Name}");
        pair.Mover.Node.Position = Vector2.Zero;
        pair.Host.Step();
        // Sorted, because the order in which the two sides are told is not fixed.
        Assert.Equal(["mover heard still", "still heard mover"], heard.Order());
    }

    [Fact]
    public void Two_areas_on_the_same_node_do_not_trigger_each_other()
    {
        var pair = Setup();
        // The small circle lies inside the square of the same node, so the two would trigger if
        // the shared node did not rule it out.
        pair.Still.Node.AddComponent<TriggerArea>().Radius = 10;
        pair.Host.Step(3);
        Assert.Empty(pair.Events);
    }

    // Still: a 100x100 square at the origin. The mover is placed at a distance along x.
    [Theory]
    [InlineData(0f, 0f, 99f, true)]
    [InlineData(0f, 0f, 101f, false)]
    [InlineData(30f, 30f, 59f, true)]
    [InlineData(30f, 30f, 61f, false)]
    [InlineData(30f, 0f, 79f, true)]
    [InlineData(30f, 0f, 81f, false)]
    [InlineData(0f, 30f, 79f, true)]
    [InlineData(0f, 30f, 81f, false)]
    public void Overlap_follows_the_shapes_of_circles_and_rects(float stillRadius, float moverRadius, float distance,
        bool overlaps)
    {
        var pair = Setup((a, b) =>
        {
            // A radius of 0 keeps the rectangle given by the node's size; a positive one makes the
            // area a circle.
            a.Radius = stillRadius;
            b.Radius = moverRadius;
        });
        // Contact is at 50 + 50 = 100 for two squares, 30 + 30 = 60 for two circles and 50 + 30 =
        // 80 for one of each. The rows lie one unit to either side of these.
        pair.Mover.Node.Position = new Vector2(distance, 0);
        pair.Host.Step();
        Assert.Equal(overlaps, pair.Events.Count > 0);
    }

    [Fact]
    public void Overlap_uses_the_scaled_world_size_of_an_area()
    {
        var pair = Setup();
        pair.Mover.Node.Position = new Vector2(150, 0);
        pair.Host.Step();
        Assert.Empty(pair.Events);
        // Scaling takes the still area's half width from 50 to 110. With the mover's 50 that
        // reaches 160, past the distance of 150 that was too far before.
        pair.Still.Node.Scale = new Vector2(2.2f);
        pair.Host.Step();
        AssertPhases(pair.Events, Enter);
    }
}
