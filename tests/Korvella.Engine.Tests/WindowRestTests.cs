/*
 * Counts the frames a headless backend really draws to tell when the app skips drawing and what
 * makes it start again. Tests begin with Still(), which builds a screen and steps it until it
 * rests, then change something and compare the drawn frames with the frames stepped. StillScreen
 * carries the host and the pieces that the tests and the table of wakers change. A step is a
 * sixtieth of a second, so frame counts also serve as times: 30 frames are half a second.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

/// <summary>
/// A frame whose drawing comes out the same as the one the window shows is not drawn: the window rests,
/// and whatever changes what is drawn wakes it in that same frame. Time, steps and updates go on meanwhile.
/// </summary>
public sealed class WindowRestTests : HostTest
{
    /// <summary>A screen of a panel, a spot on it in a kept layer, a label and a key probe, drawn until still.</summary>
    public sealed class StillScreen
    {
        public required HeadlessHost Host { get; init; }
        public required Node Spot { get; init; }
        public required Image SpotImage { get; init; }
        public required Text Label { get; init; }
        public required Probe Probe { get; init; }

        public App App => Host.App;
        public long Drawn => Host.Backend.Headless.Frames;

        /// <summary>How many of the next <paramref name="frames"/> frames were drawn.</summary>
        public long DrawnIn(int frames)
        {
            // The backend's counter rises only for drawn frames, while Step runs them all, so the
            // difference lies between 0 for a resting window and the full number for a busy one.
            var before = Drawn;
            Host.Step(frames);
            return Drawn - before;
        }
    }

    private StillScreen Still()
    {
        var host = NewHost();
        // The tests count drawn frames, so drawing has to be on. The row with the minimised window
        // turns this same switch off for one step.
        host.Backend.ShouldDraw = true;
        Node spot = null!;
        Image spotImage = null!;
        Text label = null!;
        Probe probe = null!;
        ShowScreen(host, root =>
        {
            var panel = root.AddChild("Panel");
            panel.Size = new Vector2(600, 600);
            // The spot lies inside a layer whose drawing is kept, so a change to it has to be
            // noticed through the layer and not be hidden by the stored picture.
            panel.CacheDrawing = true;
            panel.AddComponent(new Image { Tint = Color.White });
            spot = panel.AddChild("Spot");
            spot.Size = new Vector2(100, 100);
            spotImage = spot.AddComponent(new Image { Shape = ShapeKind.Circle, Tint = Color.Black });
            label = root.AddChild("Label").AddComponent(new Text { Content = "waiting" });
            probe = root.AddChild("Probe").AddComponent<Probe>();
        });
        // Lets the new screen be drawn and settle, so that the counts in the tests start from a
        // window at rest.
        host.Step(2);
        return new StillScreen { Host = host, Spot = spot, SpotImage = spotImage, Label = label, Probe = probe };
    }

    [Fact]
    public void A_still_screen_stops_drawing_but_keeps_updating_and_counting_time()
    {
        var screen = Still();
        var updates = screen.Probe.Updates;
        var time = screen.App.Time;

        Assert.Equal(0, screen.DrawnIn(120));
        Assert.False(screen.App.FrameDrawn);
        Assert.Equal(updates + 120, screen.Probe.Updates);
        // 120 steps of a sixtieth make 2 seconds. Three decimals leave room for the rounding that
        // adds up over so many steps.
        Assert.Equal(time + 2, screen.App.Time, 3);
        // What the window shows is the last frame drawn: the renderer's counts still tell it.
        Assert.True(screen.Host.Backend.Headless.Shapes > 0);
    }

    /// <summary>
    /// Each row has a label for the failure messages and an action run on a resting screen just
    /// before one step. An action must not leave anything changing, since the window has to rest
    /// again two frames after that step. The row that posts from another thread waits for its task,
    /// so the work is queued before the step begins.
    /// </summary>
    public static TheoryData<string, Action<StillScreen>> Wakers => new()
    {
        { "a colour inside a kept layer", s => s.SpotImage.Tint = Color.Hex("#FF0000") },
        { "a node that moves", s => s.Spot.Position += new Vector2(0.01f, 0) },
        { "a node that goes", s => s.Spot.SetActive(false) },
        { "a text", s => s.Label.Content = "your roll" },
        { "the clear colour", s => s.App.ClearColor = Color.Black },
        { "a window resized", s => s.Host.Backend.WindowSize = new Vector2(600, 960) },
        { "a window that lost its frame", s => s.Host.Backend.LastFrameStale = true },
        { "a minimised window restored", s =>
            {
                // One frame passes undrawn before drawing is allowed again. Nothing on the screen
                // differs afterwards, yet the restored window has to be drawn.
                s.Host.Backend.ShouldDraw = false;
                s.Host.Step();
                s.Host.Backend.ShouldDraw = true;
            }
        },
        { "a screenshot asked for", s => s.App.CaptureScreenshot(Path.Combine(Path.GetTempPath(), $"rest-{Guid.NewGuid():N}.png")) },
        { "work posted from another thread", s =>
            Task.Run(() => s.App.Post(() => s.SpotImage.Tint = Color.Hex("#00FF00"))).Wait() },
        { "a key whose handler changes the drawing", s =>
            {
                // The handler changes the label during the update of the frame that sees the key
                // go down, so drawing must be decided after the updates for the change to show in
                // that same frame.
                s.Probe.OnUpdate = _ =>
                {
                    if (s.App.Input.GetKeyDown(Key.Space))
                        s.Label.Content = "rolled";
                };
                s.Host.Backend.QueueKey(Key.Space, press: true, release: true);
            }
        },
        { "another screen", s =>
            {
                s.App.Screens.Register("Other", ctx => ctx.Root.AddChild("Dot").AddComponent(new Image()));
                s.App.Screens.Load("Other");
            }
        },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void What_changes_the_drawing_wakes_the_window_in_that_frame_and_it_rests_again(string what,
        Action<StillScreen> wake)
    {
        var screen = Still();
        Assert.True(screen.DrawnIn(30) == 0, $"{what}: the still screen drew");

        wake(screen);
        // Read after the action, because the row with the minimised window steps a frame of its
        // own.
        var drawnBefore = screen.Drawn;
        screen.Host.Step();
        // The test takes the stale mark back itself, so that the row which sets it can come to
        // rest afterwards.
        screen.Host.Backend.LastFrameStale = false;

        Assert.True(screen.Drawn > drawnBefore, $"{what}: the frame that changed was not drawn");
        // Drawn once more at most (a capture's frame, a screen built at the end of a frame), then still.
        screen.Host.Step(2);
        Assert.True(screen.DrawnIn(30) == 0, $"{what}: the window did not rest again");
    }

    [Fact]
    public void Input_that_changes_nothing_drawn_lets_the_window_rest()
    {
        var screen = Still();
        // The screen has no control that reacts to the pointer, so ten moves, each one unit
        // further, must not cost a single drawn frame.
        var window = screen.App.Viewport.CanvasToWindowPoint(new Vector2(900, 1800));
        for (var i = 0; i < 10; i++)
            screen.Host.Backend.QueuePointer(window + new Vector2(i, 0), press: false, release: false);

        Assert.Equal(0, screen.DrawnIn(10));
    }

    [Fact]
    public void A_tween_and_a_clip_keep_the_window_drawing_every_frame_until_they_end()
    {
        var screen = Still();
        screen.App.Tweens.Move(screen.Spot, new Vector2(200, 0), 0.5f);
        // Half a second of movement is 30 frames, all drawn, and the frame after the last one is
        // already still.
        Assert.Equal(30, screen.DrawnIn(30));
        Assert.Equal(0, screen.DrawnIn(30));

        var clip = new AnimationClip("Nod").Scale(0, 1f).Scale(0.5f, 1.2f).Scale(1f, 1f);
        var animator = screen.Spot.AddComponent<Animator>();
        animator.AddClip(clip).Play("Nod");
        // The clip lasts one second, or 60 frames. The first 59 must be drawn, while the two steps
        // around its end go uncounted, because the count there is not what matters.
        Assert.Equal(59, screen.DrawnIn(59));
        screen.Host.Step(2);
        Assert.Equal(0, screen.DrawnIn(30));
    }

    [Fact]
    public void A_step_due_in_seconds_runs_on_time_while_the_window_rests_and_its_change_is_drawn()
    {
        var screen = Still();
        var ranAt = -1.0;
        var due = screen.App.Time + 2.5;
        screen.App.Run(() => screen.App.Scheduler.After(2.5, () =>
        {
            ranAt = screen.App.Time;
            screen.Label.Content = "time is up";
        }));

        // 2.5 seconds are 150 frames, so the first 149 must pass without running the step.
        // Rounding may push it one frame later, so the next two frames share one draw.
        Assert.Equal(0, screen.DrawnIn(149));
        Assert.Equal(-1, ranAt);
        Assert.Equal(1, screen.DrawnIn(2));
        // The step may run up to one frame late but not early. The tiny margins only absorb
        // floating-point error.
        Assert.InRange(ranAt, due - 1e-9, due + HeadlessHost.DefaultStep + 1e-9);
    }

    [Fact]
    public void An_ambient_loop_comes_to_rest_at_its_first_pose_while_the_app_dozes_and_plays_on_with_input()
    {
        var screen = Still();
        var app = screen.App;
        var start = screen.Spot.Position;
        // The clip starts and ends at the spot's own position, so resting at the first pose can be
        // checked against the position saved before it played.
        var bob = new AnimationClip("Bob", loop: true) { Ambient = true }.Position(0, start)
            .Position(0.5f, start + new Vector2(0, 20)).Position(1f, start);
        screen.Spot.AddComponent<Animator>().AddClip(bob).Play("Bob");
        var pointer = app.Viewport.CanvasToWindowPoint(new Vector2(900, 1800));

        // Input keeps it playing past the doze time.
        for (var i = 0; i < 60 * (app.DozeAfter + 1); i++)
        {
            // The pointer swings between two places one unit apart, so each frame brings a real
            // move. The loop lasts one second longer than the doze time.
            screen.Host.Backend.QueuePointer(pointer + new Vector2(i % 2, 0), press: false, release: false);
            Assert.True(screen.DrawnIn(1) == 1, $"frame {i} of a playing loop was not drawn");
        }

        Assert.False(app.IsDozing);
        // Without input it dozes, finishes its round and holds its first pose: the window rests.
        screen.Host.Advance(app.DozeAfter + 1.1);
        // A round takes one second, so one still under way when dozing begins is over within the
        // 1.1 seconds added to the doze time.
        Assert.True(app.IsDozing);
        Assert.Equal(start, screen.Spot.Position);
        Assert.Equal(0, screen.DrawnIn(60));

        screen.Host.Backend.QueueKey(Key.A, press: true, release: true);
        // Nobody listens for this key: input alone ends the doze, and after ten frames the spot
        // has left its first pose.
        Assert.Equal(10, screen.DrawnIn(10));
        Assert.NotEqual(start, screen.Spot.Position);
    }

    [Fact]
    public void A_loop_that_is_not_ambient_keeps_the_window_drawing_while_the_app_dozes()
    {
        var screen = Still();
        var ring = new AnimationClip("Sweep", loop: true).Rotation(0, 0).Rotation(1f, 360);
        screen.Spot.AddComponent<Animator>().AddClip(ring).Play("Sweep");
        // The spot is a circle, so its outline stays the same as it turns, yet the rotation still
        // counts as a change and each frame of the full turn is drawn.
        screen.Host.Advance(screen.App.DozeAfter + 1);

        Assert.True(screen.App.IsDozing);
        Assert.Equal(60, screen.DrawnIn(60));
    }
}
