/*
 * Checks that destroying a component takes effect at once, for its updates and for its clicks. The
 * tests capture components from the ShowScreen callback, drive the frames by stepping the host,
 * and then compare counters kept by a probe or a click listener.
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
            // The killer is added first so that its update precedes the victim's; the other way
            // round, the victim would already have updated in that frame.
            killer = r.AddChild("killer").AddComponent<Probe>();
            victim = r.AddChild("victim").AddComponent<Probe>();
        });
        var updatesBefore = victim!.Updates;
        killer!.OnUpdate = _ => victim.Destroy();
        host.Step(2);
        Assert.Equal(1, victim.Destroys);
        Assert.Equal(updatesBefore, victim.Updates);
        Assert.False(victim.IsActiveAndEnabled);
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
        // Press and release go into separate frames so that the destroy falls between them.
        host.Backend.QueuePointer(window, press: true, release: false);
        host.Step();
        host.App.Run(button.Destroy);
        host.Backend.QueuePointer(window, press: false, release: true);
        host.Step();
        button.Click();
        Assert.Equal(0, clicks);
    }
}
