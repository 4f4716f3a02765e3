/*
 * Pins the order of work inside one frame, and how posted work and component errors behave across
 * frames. Each test builds a headless host, hooks callbacks that write to local variables, and
 * advances with host.Step. Showing a screen can use up frames too, so the main test picks its
 * frame by number instead of counting from the start.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Tests.Support;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

public sealed class FrameOrderTests : HostTest
{
    [Fact]
    public void Frame_runs_posted_input_steps_updates_tweens_triggers_draw_then_screen_change()
    {
        var host = NewHost();
        host.Backend.ShouldDraw = true;
        var app = host.App;
        var log = new List<string>();
        long frame = -1;
        // Keeps only what happens in the frame under test. While frame is -1 nothing matches, so
        // updates and draws during set-up stay out of the log.
        void Record(string what)
        {
            if (app.FrameCount == frame)
                log.Add(what);
        }

        TriggerArea? mover = null;
        var root = ShowScreen(host, r =>
        {
            var probe = r.AddChild("probe");
            probe.AddComponent<Probe>().OnUpdate = _ => Record("update");
            probe.AddComponent<DrawProbe>().Drawn = () => Record("draw");
            var button = r.AddChild("button");
            button.Size = new Vector2(200, 100);
            button.AddComponent<Button>().AddListener(() => Record("input"));
            var still = r.AddChild("still");
            still.Size = new Vector2(50, 50);
            still.Position = new Vector2(0, 600);
            still.AddComponent<TriggerArea>().Entered += _ => Record("trigger");
            var moving = r.AddChild("moving");
            moving.Size = new Vector2(50, 50);
            moving.Position = new Vector2(400, 600);
            mover = moving.AddComponent<TriggerArea>();
        }, "A");
        app.Screens.Register("B", _ => Record("screen change"));
        var buttonWindow = app.Viewport.CanvasToWindowPoint(app.Find("button")!.WorldCenter);
        // A click takes a press and a release. Pressing one frame early leaves the release, and
        // with it the click, for the measured frame.
        host.Backend.QueuePointer(buttonWindow, press: true, release: false);
        host.Step();

        // Everything below lands in the next frame.
        frame = app.FrameCount + 1;
        app.Post(() => Record("posted"));
        host.Backend.QueuePointer(buttonWindow, press: false, release: true);
        // Due at once, so it runs in the next frame's step phase. The screen it loads is built
        // only after the draw, which is why screen A still logs its update, trigger and draw.
        app.Scheduler.After(0, () =>
        {
            Record("step");
            app.Screens.Load("B");
        });
        app.Tweens.Value(0, 1, 10, Ease.Linear, _ => Record("tween"));
        // The two 50-wide areas were 400 apart; putting one on top of the other makes Entered fire
        // in this frame.
        mover!.Node.Position = new Vector2(0, 600);
        host.Step();

        Assert.Equal(["posted", "input", "step", "update", "tween", "trigger", "draw", "screen change"], log);
        Assert.Equal("B", app.Screens.CurrentName);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void Work_posted_during_a_frame_waits_for_the_next_frame()
    {
        var host = NewHost();
        var app = host.App;
        var ran = new List<long>();
        // The outer action runs in frame 1 and queues the inner one, which must wait for frame 2.
        app.Post(() => app.Post(() => ran.Add(app.FrameCount)));
        host.Step();
        Assert.Empty(ran);
        host.Step();
        Assert.Equal([2L], ran);
    }

    [Fact]
    public void Posted_work_from_another_thread_runs_on_the_frame_with_the_app_current()
    {
        var host = NewHost();
        App? seen = null;
        var thread = new Thread(() => host.App.Post(() => seen = App.Current));
        thread.Start();
        // Joining makes sure the work is queued before the step below.
        thread.Join();
        Assert.Null(App.Current);
        host.Step();
        Assert.Same(host.App, seen);
        Assert.Null(App.Current);
    }

    [Fact]
    public void Error_in_one_component_is_reported_and_the_others_still_update()
    {
        var host = NewHost(throwOnError: false);
        var errors = new List<Exception>();
        host.App.Error += errors.Add;
        var second = 0;
        ShowScreen(host, r =>
        {
            r.AddChild("bad").AddComponent<Probe>().OnUpdate = _ => throw new InvalidOperationException("boom");
            r.AddChild("good").AddComponent<Probe>().OnUpdate = _ => second++;
        });
        host.Step(3);
        // Four, not three: showing the screen already ran one update before the three steps.
        Assert.Equal(4, second);
        Assert.Equal(4, errors.Count);
        Assert.Contains(host.App.Log.Recent, l => l.Contains("boom") && l.Contains("'bad'"));
    }
}
