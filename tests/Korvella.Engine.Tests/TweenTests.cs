/*
 * Runs tweens on a host whose frames are stepped by hand and checks when they complete, which
 * values they report on the way, and what ends them early. A test typically gets a host from the
 * inherited helpers, puts nodes on a screen, starts a tween, then advances time and compares what
 * the callbacks recorded. Nothing moves until the host is stepped, so callbacks must be attached
 * before the advance and state read after it. The path tests record positions through the tween's
 * Updated event and measure them against the points asked for.
 */
using System.Numerics;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

public sealed class TweenTests : HostTest
{
    /// <summary>
    /// An eighth is exact in binary, so adding frames brings no rounding; durations of 1 and 0.5
    /// are 8 and 4 whole frames, which lets completion times be compared without a tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The moments from which a tween can be started; the switch in the first test turns each into
    /// a different way of calling Begin.
    /// </summary>
    public enum StartedFrom
    {
        BetweenFrames,
        PostedCallback,
        Step,
        ComponentUpdate,
        AnotherTweensCompletion,
    }

    /// <summary>
    /// Wherever in the frame the tween begins, the delay to completion has to be the same. The
    /// shorter and zero durations cover a start from an update and from the scheduler.
    /// </summary>
    [Theory]
    [InlineData(StartedFrom.BetweenFrames, 1.0f)]
    [InlineData(StartedFrom.PostedCallback, 1.0f)]
    [InlineData(StartedFrom.Step, 1.0f)]
    [InlineData(StartedFrom.ComponentUpdate, 1.0f)]
    [InlineData(StartedFrom.AnotherTweensCompletion, 1.0f)]
    [InlineData(StartedFrom.ComponentUpdate, 0.5f)]
    [InlineData(StartedFrom.Step, 0f)]
    public void Tween_completes_exactly_its_duration_after_the_frame_that_started_it(StartedFrom from, float duration)
    {
        var host = NewHost();
        var app = host.App;
        // Stays NaN if Begin never runs; the expected list then holds one NaN against an empty
        // completedAt, so the test fails instead of passing on nothing.
        var startedAt = double.NaN;
        var completedAt = new List<double>();
        var values = new List<(double Time, float Value)>();
        void Begin()
        {
            startedAt = app.Time;
            app.Tweens.Value(0, 100, duration, Ease.Linear, v => values.Add((app.Time, v)))
                .OnComplete(() => completedAt.Add(app.Time));
        }

        var starter = new Probe();
        ShowScreen(host, r => r.AddChild("starter").AddComponent(starter));
        host.Step(3, Frame);
        switch (from)
        {
            case StartedFrom.BetweenFrames:
                Begin();
                break;
            case StartedFrom.PostedCallback:
                app.Post(Begin);
                break;
            case StartedFrom.Step:
                app.Scheduler.After(0, Begin);
                break;
            case StartedFrom.ComponentUpdate:
                // The handler clears itself before calling Begin; otherwise each later update
                // would start another tween and move startedAt.
                starter.OnUpdate = _ =>
                {
                    starter.OnUpdate = null;
                    Begin();
                };
                break;
            case StartedFrom.AnotherTweensCompletion:
                // This tween lasts one frame and calls Begin from inside its own completion, so
                // the new tween is added while another is finishing.
                app.Tweens.Value(0, 1, Frame, Ease.Linear, _ => { }).OnComplete(Begin);
                break;
        }

        host.Advance(3, Frame);
        // Comparing with a one-item list checks the time and also that completion fired once,
        // although the host may run on past the end.
        Assert.Equal([startedAt + duration], completedAt);
        Assert.All(values, v =>
        {
            // With a duration of 1, a value seen 0.25 s after the start must be 25. Min caps it at
            // 100, and the zero case is split off because it would divide by zero.
            var expected = duration <= 0 ? 100 : Math.Min(100f, (float)(v.Time - startedAt) / duration * 100);
            Assert.Equal(expected, v.Value, 2);
        });
        // Assert.All accepts an empty list, so this line also proves that a value was reported,
        // and that the last is exactly 100 with no rounding left over.
        Assert.Equal(100, values[^1].Value);
    }

    /// <summary>
    /// Expected values come from each curve at t = 0.5: OutQuad 1 - 0.5² = 0.75, InCubic 0.5³ =
    /// 0.125, OutExpo 1 - 2^-5 = 0.96875, each times 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 50f)]
    [InlineData(Ease.OutQuad, 75f)]
    [InlineData(Ease.InCubic, 12.5f)]
    [InlineData(Ease.OutExpo, 96.875f)]
    public void Tween_value_at_half_time_follows_its_easing(Ease ease, float expected)
    {
        var host = NewHost();
        var value = 0f;
        host.App.Tweens.Value(0, 100, 1f, ease, v => value = v);
        host.Advance(0.5, Frame);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Move_reaches_its_target_and_leaves_the_node_there()
    {
        var host = NewHost();
        Node? node = null;
        ShowScreen(host, r => node = r.AddChild("pawn"));
        var tween = host.App.Tweens.Move(node!, new Vector2(300, -200), 0.5f, Ease.InOutQuad);
        // Runs for twice the tween's duration, so a node that drifted or sprang back after the end
        // would be caught.
        host.Advance(1);
        Assert.True(tween.IsDone);
        Assert.Equal(new Vector2(300, -200), node!.Position);
    }

    /// <summary>
    /// Routes start from the node's place at the origin, which is not listed. They cover straight
    /// runs, right-angle corners and a first point equal to the start, which makes a leg of no
    /// length.
    /// </summary>
    public static TheoryData<Vector2[], Ease> Paths => new()
    {
        { [new(100, 0), new(200, 0), new(300, 0)], Ease.Linear },
        { [new(100, 0), new(200, 0), new(300, 0)], Ease.OutExpo },
        { [new(100, 0), new(100, 100), new(200, 100), new(200, 0)], Ease.Linear },
        { [new(100, 0), new(100, 100), new(200, 100), new(200, 0)], Ease.OutExpo },
        { [new(80, 0), new(160, 0), new(160, 80), new(160, 160), new(240, 160)], Ease.InOutSine },
        { [new(0, 0), new(100, 0)], Ease.Linear },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Move_along_takes_length_over_speed_seconds_and_passes_through_every_point(Vector2[] points, Ease ease)
    {
        const float speed = 400;
        const float step = 1f / 240;
        var host = NewHost();
        Node? node = null;
        ShowScreen(host, r => node = r.AddChild("pawn"));
        // The expected length comes from the same curve type, with the origin put in front because
        // the node starts there and points holds only the places to reach.
        var length = new SmoothPath([Vector2.Zero, .. points]).Length;
        // Sum of the straight legs, a lower bound for the curve. For the route with two corners at
        // x = 100 and two at x = 200 it is 4 × 100 = 400, one second at this speed.
        var polyline = 0f;
        var previous = Vector2.Zero;
        foreach (var p in points)
        {
            polyline += Vector2.Distance(previous, p);
            previous = p;
        }

        // Seeded with the starting position, since Updated only reports later ones and the first
        // segment of the trail would be missing.
        var trail = new List<Vector2> { node!.Position };
        var tween = host.App.Tweens.MoveAlong(node, points, speed, ease);
        tween.Updated += _ => trail.Add(node.Position);
        var startedAt = host.App.Time;
        double? doneAt = null;
        tween.OnComplete(() => doneAt = host.App.Time);
        // The extra half second leaves room for the curve being longer than its legs: 400 units at
        // 5% more take 1.05 s, and 1.5 s are run.
        host.Advance(polyline / speed + 0.5, step);

        // The curve passes through the corners, so it swings a little wider than the straight legs.
        Assert.InRange(length, polyline - 0.01f, polyline * 1.05f);
        Assert.Equal(length / speed, tween.Duration, 4);
        Assert.NotNull(doneAt);
        // Completion is seen on a frame, so it may come up to one step after the exact duration;
        // 1e-4 absorbs the rounding of 1/240.
        Assert.InRange(doneAt!.Value - startedAt, length / speed - 1e-4, length / speed + step + 1e-4);
        Assert.True(Vector2.Distance(points[^1], node.Position) < 1e-3f, $"the pawn stopped at {node.Position}");
        foreach (var point in points)
            Assert.True(DistanceToTrail(trail, point) < 1.5f, $"the pawn never came near {point}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Move_along_a_straight_run_never_steps_backwards_even_when_the_start_is_repeated(bool repeatStart)
    {
        var host = NewHost();
        Node? node = null;
        ShowScreen(host, r => node = r.AddChild("pawn"));
        // (180, 0) appears twice, giving a leg of no length in the middle; with repeatStart there
        // is another at the beginning.
        Vector2[] cells = [new(60, 0), new(120, 0), new(180, 0), new(180, 0), new(240, 0)];
        var xs = new List<float>();
        var tween = host.App.Tweens.MoveAlong(node!, repeatStart ? [Vector2.Zero, .. cells] : cells, 300, Ease.OutQuad);
        tween.Updated += _ => xs.Add(node!.Position.X);
        host.Advance(2, 1f / 120);
        Assert.True(tween.IsDone);
        // Repeated points add no length: 240 units at 300 a second take 0.8 s.
        Assert.Equal(240f / 300, tween.Duration, 3);
        for (var i = 1; i < xs.Count; i++)
            Assert.True(xs[i] >= xs[i - 1] - 1e-3f, $"the pawn went back from {xs[i - 1]} to {xs[i]}");
        Assert.All(xs, x => Assert.InRange(x, -1e-3f, 240.001f));
    }

    [Fact]
    public void Move_along_with_no_points_finishes_at_once_where_the_node_stands()
    {
        var host = NewHost();
        Node? node = null;
        ShowScreen(host, r => node = r.AddChild("pawn"));
        // A place away from the origin, so a node thrown back to zero would be noticed.
        node!.Position = new Vector2(5, 5);
        var done = false;
        host.App.Tweens.MoveAlong(node, [], 100, Ease.Linear).OnComplete(() => done = true);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector2(5, 5), node.Position);
    }

    [Fact]
    public void Move_along_refuses_a_speed_that_is_not_positive()
    {
        var host = NewHost();
        // This node is on no screen and no frame is run: the exception has to come from the
        // MoveAlong call itself.
        var node = new Node("pawn");
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            host.App.Tweens.MoveAlong(node, [Vector2.One], 0, Ease.Linear));
    }

    [Fact]
    public void Tween_of_a_destroyed_node_stops_and_never_completes()
    {
        var host = NewHost();
        Node? node = null, owner = null;
        ShowScreen(host, r =>
        {
            node = r.AddChild("pawn");
            owner = r.AddChild("fader");
        });
        var completed = 0;
        var ownedUpdates = 0;
        // The two tweens are tied to nodes in different ways: Move through the node it moves,
        // Value through the owner passed as its last argument.
        var move = host.App.Tweens.Move(node!, new Vector2(500, 0), 1f, Ease.Linear).OnComplete(() => completed++);
        var owned = host.App.Tweens.Value(0, 1, 1f, Ease.Linear, _ => ownedUpdates++, owner)
            .OnComplete(() => completed++);
        host.Advance(0.25, Frame);
        // Both readings are taken before the nodes are destroyed, as the reference for showing
        // that nothing changed afterwards.
        var position = node!.Position;
        var updates = ownedUpdates;
        node.Destroy();
        owner!.Destroy();
        // Two seconds is well past the one-second duration, so a surviving tween would have
        // completed and been counted.
        host.Advance(2, Frame);
        Assert.True(move.IsCancelled);
        Assert.True(owned.IsCancelled);
        Assert.Equal(0, completed);
        Assert.Equal(position, node.Position);
        Assert.Equal(updates, ownedUpdates);
        Assert.Equal(0, host.App.Tweens.Count);
    }

    [Fact]
    public void Cancelled_tween_stops_where_it_was_and_complete_jumps_to_the_end()
    {
        var host = NewHost();
        var a = 0f;
        var b = 0f;
        var completions = 0;
        var cancelled = host.App.Tweens.Value(0, 100, 1f, Ease.Linear, v => a = v).OnComplete(() => completions++);
        var completed = host.App.Tweens.Value(0, 100, 1f, Ease.Linear, v => b = v).OnComplete(() => completions++);
        // Two frames of 0.125 s bring both linear tweens to 25. Cancel must leave a there, while
        // Complete sends b to 100 and fires the only completion.
        host.Advance(0.25, Frame);
        cancelled.Cancel();
        completed.Complete();
        host.Advance(1, Frame);
        Assert.Equal(25, a, 3);
        Assert.Equal(100, b);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Throwing_tween_is_dropped_and_the_others_keep_running()
    {
        // The callback below throws on purpose, so the host is told not to rethrow, letting
        // Advance carry on to the healthy tween.
        var host = NewHost(throwOnError: false);
        var good = 0f;
        var bad = host.App.Tweens.Value(0, 1, 1f, Ease.Linear, _ => throw new InvalidOperationException("bad tween"));
        host.App.Tweens.Value(0, 1, 1f, Ease.Linear, v => good = v);
        host.Advance(2, Frame);
        Assert.True(bad.IsCancelled);
        Assert.Equal(1, good);
    }

    /// <summary>
    /// Shortest distance from the point to the segments between neighbouring positions. Measuring
    /// to segments rather than to the positions matters because a fast pawn can step over a point
    /// between two frames. A trail with fewer than two positions gives float.MaxValue.
    /// </summary>
    private static float DistanceToTrail(List<Vector2> trail, Vector2 point)
    {
        var best = float.MaxValue;
        for (var i = 1; i < trail.Count; i++)
        {
            var a = trail[i - 1];
            var ab = trail[i] - a;
            // Projects the point on the segment and clamps to its ends; a segment of no length
            // uses its start, avoiding 0 / 0. From (0,0) to (10,0) with point (4,3), t is 40 / 100
            // = 0.4 and the distance is 3.
            var t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(a + ab * t, point));
        }

        return best;
    }
}
