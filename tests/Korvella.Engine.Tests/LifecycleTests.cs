/*
 * Checks when components start, update and stop, using Probe counters and callbacks on a headless
 * host. Each test builds a small screen, then hooks or destroys components between frames and
 * compares what was called. Work on the app between frames goes through App.Run.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class LifecycleTests : HostTest
{
    [Fact]
    public void Component_destroyed_by_an_earlier_update_in_the_same_frame_gets_no_update_after_its_destroy()
    {
        var host = NewHost();
        Probe? victim = null;
        Probe? killer = null;
        ShowScreen(host, r =>
        {
            // The killer is added first so that its update comes before the victim's in the same
            // frame.
            killer = r.AddChild("killer").AddComponent<Probe>();
            victim = r.AddChild("victim").AddComponent<Probe>();
        });
        var updatesBefore = victim!.Updates;
        killer!.OnUpdate = _ => victim.Destroy();
        // The killer calls Destroy in both frames, so the count of one also shows that a repeated
        // call raises no second OnDestroy.
        host.Step(2);
        Assert.Equal(1, victim.Destroys);
        Assert.Equal(updatesBefore, victim.Updates);
        Assert.False(victim.IsActiveAndEnabled);
    }

    [Fact]
    public void Components_started_ahead_of_the_first_frame_start_once_and_a_failing_start_stops_no_other()
    {
        var host = NewHost(throwOnError: false);
        var order = new List<string>();
        Probe? failing = null;
        Probe? next = null;
        Probe? asleep = null;
        host.App.Screens.Register("Test", ctx =>
        {
            failing = ctx.Root.AddChild("failing").AddComponent<Probe>();
            next = ctx.Root.AddChild("next").AddComponent<Probe>();
            asleep = ctx.Root.AddChild("asleep").AddComponent<Probe>();
        });
        // LoadNow builds the screen without running a frame, which leaves time to set the
        // callbacks and disable a component before anything starts.
        host.App.Run(() => host.App.Screens.LoadNow("Test"));
        failing!.OnStart = () => throw new InvalidOperationException("no seats");
        next!.OnStart = () => order.Add("start");
        next.OnUpdate = _ => order.Add("update");
        asleep!.Enabled = false;

        host.App.Run(host.App.StartComponents);
        host.Step(2);
        asleep.Enabled = true;
        host.Step();

        // Probe counts a start before its callback throws, so the failed start counts once and is
        // not retried, and the component still updates in all three frames.
        Assert.Equal((1, 3), (failing.Starts, failing.Updates));
        Assert.Equal(["start", "update", "update", "update"], order);
        // The sleeping component was passed over while disabled, so it starts and updates only in
        // the last frame.
        Assert.Equal((1, 1), (asleep.Starts, asleep.Updates));
    }

    [Fact]
    public void Destroyed_button_component_does_not_click_on_a_release_over_its_node()
    {
        var host = NewHost();
        var clicks = 0;
        Button? button = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("button");
            node.Size = new System.Numerics.Vector2(200, 100);
            button = node.AddComponent<Button>();
            button.AddListener(() => clicks++);
        });
        var window = host.App.Viewport.CanvasToWindowPoint(button!.Node.WorldCenter);
        host.Backend.QueuePointer(window, press: true, release: false);
        host.Step();
        host.App.Run(button.Destroy);
        host.Backend.QueuePointer(window, press: false, release: true);
        host.Step();
        // A direct call must be ignored as well, not just the pointer release.
        button.Click();
        Assert.Equal(0, clicks);
    }
}
