/*
 * Checks when scheduled steps run, in what order, and how they are stopped, whether they belong to
 * the app's scheduler or to a component. Tests schedule callbacks that record a time, a frame
 * number or a name, then move the fake clock with Step or Advance and compare the record. Nothing
 * runs at the moment of scheduling; callbacks wait for a later frame. Steps made through a
 * component also end with its node.
 */
using Korvella.Engine.Tests.Support;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

public sealed class SchedulerTests : HostTest
{
    // Frame steps are powers of two so that the fake clock lands exactly on the due times.
    [Theory]
    [InlineData(0.0, 0.125, 0.125)]
    [InlineData(0.5, 0.125, 0.5)]
    [InlineData(0.5, 0.25, 0.5)]
    [InlineData(0.6, 0.25, 0.75)]
    [InlineData(1.0, 0.0625, 1.0)]
    public void Delayed_step_runs_on_the_first_frame_at_or_after_its_due_time_and_not_before(
        double delay, float frameStep, double expectedRunTime)
    {
        var host = NewHost();
        var runs = new List<double>();
        // With a delay of 0.6 and frames of 0.25, the frames at 0.25 and 0.5 are too early, so it
        // runs at 0.75. A delay of 0 still waits for the first frame, at 0.125.
        host.App.Scheduler.After(delay, () => runs.Add(host.App.Time));
        host.Advance(2, frameStep);
        Assert.Equal([expectedRunTime], runs);
    }

    [Fact]
    public void Delay_asked_for_during_a_frame_counts_from_that_frames_time()
    {
        // A click or a posted result schedules work before the frame's steps run; the delay must
        // not be measured from the previous frame.
        var host = NewHost();
        var app = host.App;
        // Four frames bring the clock to 0.5, so the posted action runs at 0.625 and its step is
        // due at 1.125. Counting from the previous frame would give 1.0.
        host.Step(4, 0.125f);
        double? runAt = null;
        var askedAt = -1.0;
        app.Post(() =>
        {
            askedAt = app.Time;
            app.Scheduler.After(0.5, () => runAt = app.Time);
        });
        host.Advance(2, 0.125f);
        Assert.Equal(0.625, askedAt);
        Assert.Equal(1.125, runAt);
    }

    [Fact]
    public void Repeating_step_runs_at_first_then_every_interval()
    {
        var host = NewHost();
        var runs = new List<double>();
        host.App.Scheduler.Every(0.5, 0.25, () => runs.Add(host.App.Time));
        host.Advance(1.5, 0.125f);
        // The last frame lands exactly on 1.5, and a step due at that very time still runs in it.
        Assert.Equal([0.5, 0.75, 1.0, 1.25, 1.5], runs);
    }

    [Fact]
    public void Repeating_step_does_not_run_twice_in_one_long_frame()
    {
        var host = NewHost();
        var runs = new List<double>();
        host.App.Scheduler.Every(0.1, 0.1, () => runs.Add(host.App.Time));
        host.Step(1, 0.125f);
        // This frame jumps from 0.125 to 2.125, past many intervals, yet gives one run. The missed
        // turns are not made up later either: the short frame to 2.1875 runs nothing.
        host.Step(1, 2f);
        host.Step(1, 0.0625f);
        Assert.Equal(2, runs.Count);
        host.Advance(0.25, 0.125f);
        // The two frames end at 2.3125 and 2.4375, each more than an interval after the previous
        // run, so each adds one.
        Assert.Equal(4, runs.Count);
    }

    [Fact]
    public void Step_scheduled_from_a_step_waits_for_the_next_frame()
    {
        var host = NewHost();
        var frames = new List<long>();
        void Chain()
        {
            frames.Add(host.App.FrameCount);
            // A zero delay would repeat within the same frame if new steps joined the current
            // pass; the frame numbers recorded above would then be equal.
            if (frames.Count < 3)
                host.App.Scheduler.After(0, Chain);
        }

        host.App.Scheduler.After(0, Chain);
        host.Step(5);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    [Fact]
    public void Steps_due_in_the_same_frame_run_in_due_order_then_in_the_order_scheduled()
    {
        var host = NewHost();
        var order = new List<string>();
        var scheduler = host.App.Scheduler;
        // The steps are added out of due order, and one frame of 0.5 makes all four due together,
        // so the result shows the sorting. The two at 0.2 keep the order they were added in.
        scheduler.After(0.3, () => order.Add("c"));
        scheduler.After(0.1, () => order.Add("a"));
        scheduler.After(0.2, () => order.Add("b1"));
        scheduler.After(0.2, () => order.Add("b2"));
        host.Step(1, 0.5f);
        Assert.Equal(["a", "b1", "b2", "c"], order);
    }

    [Fact]
    public void Cancelled_by_handle_or_by_name_a_step_never_runs()
    {
        var host = NewHost();
        var ran = new List<string>();
        var scheduler = host.App.Scheduler;
        var byHandle = scheduler.After(0.25, () => ran.Add("handle"));
        scheduler.After(0.25, () => ran.Add("name1"), "wait");
        scheduler.Every(0.25, 0.25, () => ran.Add("name2"), "wait");
        scheduler.After(0.25, () => ran.Add("other"), "other");
        byHandle.Cancel();
        // Cancelling by name returns how many steps it stopped: here one delayed and one
        // repeating. The step stopped by handle has no name and is not counted.
        Assert.Equal(2, scheduler.Cancel("wait"));
        host.Advance(1);
        Assert.Equal(["other"], ran);
        Assert.Equal(StepState.Cancelled, byHandle.State);
        Assert.False(scheduler.IsScheduled("wait"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Repeating_step_that_cancels_itself_while_running_stops(bool byName)
    {
        var host = NewHost();
        var runs = 0;
        ScheduledStep? step = null;
        // The callback first runs during Advance, after the assignment, so step is set by the time
        // it cancels itself.
        step = host.App.Scheduler.Every(0, 0.1, () =>
        {
            if (++runs < 3)
                return;
            if (byName)
                host.App.Scheduler.Cancel("tick");
            else
                step!.Cancel();
        }, "tick");
        host.Advance(2);
        // Two seconds leave time for many more runs, so three means that the cancel inside the
        // third run kept the step from being queued again.
        Assert.Equal(3, runs);
        Assert.Equal(StepState.Cancelled, step.State);
    }

    [Fact]
    public void Component_cancel_invoke_inside_its_own_repeating_step_stops_it()
    {
        var host = NewHost();
        var runs = 0;
        Probe? probe = null;
        ShowScreen(host, r => probe = r.AddChild("timer").AddComponent<Probe>());
        probe!.InvokeRepeating("Countdown", 0, 0.1, () =>
        {
            // The cancel comes while the step itself is running, so it must also prevent the next
            // repeat.
            if (++runs == 3)
                probe.CancelInvoke("Countdown");
        });
        host.Advance(2);
        Assert.Equal(3, runs);
        Assert.False(probe.IsInvoking("Countdown"));
    }

    [Fact]
    public void Component_cancel_invoke_leaves_the_same_named_steps_of_other_nodes_running()
    {
        var host = NewHost();
        Probe? a = null, b = null;
        ShowScreen(host, r =>
        {
            a = r.AddChild("seat a").AddComponent<Probe>();
            b = r.AddChild("seat b").AddComponent<Probe>();
        });
        var runsA = 0;
        var runsB = 0;
        a!.InvokeRepeating("Countdown", 0.1, 0.1, () => runsA++);
        b!.InvokeRepeating("Countdown", 0.1, 0.1, () => runsB++);
        a.CancelInvoke("Countdown");
        // Runs fall due from 0.1 to 1.0, which makes ten. The extra 0.05 keeps the end of the test
        // away from both the tenth and the eleventh due time.
        host.Advance(1.05);
        Assert.Equal(0, runsA);
        Assert.Equal(10, runsB);
        Assert.False(a.IsInvoking("Countdown"));
        Assert.True(b.IsInvoking("Countdown"));
    }

    [Fact]
    public void Step_owned_by_a_node_ends_when_the_node_or_an_ancestor_is_destroyed()
    {
        var host = NewHost();
        Probe? own = null, child = null, other = null;
        ShowScreen(host, r =>
        {
            own = r.AddChild("own").AddComponent<Probe>();
            var parent = r.AddChild("parent");
            child = parent.AddChild("child").AddComponent<Probe>();
            other = r.AddChild("other").AddComponent<Probe>();
        });
        var ran = new List<string>();
        var ownStep = own!.Invoke("x", 0.5, () => ran.Add("own"));
        var childStep = child!.InvokeRepeating("y", 0.5, 0.5, () => ran.Add("child"));
        other!.Invoke("z", 0.5, () => ran.Add("other"));
        // One node is destroyed directly, the other through its parent, so the second step must
        // end although its own node was never named.
        own.Node.Destroy();
        host.App.Find("parent")!.Destroy();
        host.Advance(1);
        Assert.Equal(["other"], ran);
        Assert.Equal(StepState.Cancelled, ownStep.State);
        Assert.Equal(StepState.Cancelled, childStep.State);
    }

    [Fact]
    public void Node_destroyed_by_an_earlier_step_in_the_same_frame_does_not_run_its_step()
    {
        var host = NewHost();
        Probe? victim = null;
        ShowScreen(host, r => victim = r.AddChild("victim").AddComponent<Probe>());
        var ran = false;
        // Both steps are due at 0.1 and this one was added first, so it destroys the node when the
        // victim's step is already due in the same frame.
        host.App.Scheduler.After(0.1, () => victim!.Node.Destroy());
        victim!.Invoke("late", 0.1, () => ran = true);
        host.Advance(0.5);
        Assert.False(ran);
    }

    [Fact]
    public void Throwing_step_is_reported_and_later_steps_still_run()
    {
        // With throwOnError off, the failure is logged and the frame goes on, so the log can be
        // checked for the step's name and message.
        var host = NewHost(throwOnError: false);
        var ran = new List<string>();
        host.App.Scheduler.After(0.1, () => throw new InvalidOperationException("bad step"), "bad");
        host.App.Scheduler.After(0.1, () => ran.Add("after"));
        host.Advance(0.5);
        Assert.Equal(["after"], ran);
        Assert.Contains(host.App.Log.Recent, l => l.Contains("step 'bad'") && l.Contains("bad step"));
    }

    [Fact]
    public void Repeating_step_needs_a_positive_interval()
    {
        var host = NewHost();
        // The zero interval is refused in the call itself, so the caller gets the exception and no
        // frame is needed. A first delay of zero is allowed, as other tests here use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.App.Scheduler.Every(0, 0, () => { }));
    }
}
