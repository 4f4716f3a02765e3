using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Timing;

/// <summary>Starts tweens and advances them once per frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _added = [];

    public int Count => _running.Count + _added.Count;

    /// <summary>The app's current frame, set at the start of each frame.</summary>
    internal long Frame { get; set; }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(float from, float to, float duration, Ease ease, Action<float> onUpdate, Node? owner = null) =>
        Start(new Tween(duration, ease, p => onUpdate(from + (to - from) * p), owner));

    /// <summary>A 2D value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(Vector2 from, Vector2 to, float duration, Ease ease, Action<Vector2> onUpdate,
        Node? owner = null) =>
        Start(new Tween(duration, ease, p => onUpdate(Vector2.Lerp(from, to, p)), owner));

    /// <summary>Moves a node's position (in its parent's space) to <paramref name="to"/>.</summary>
    public Tween Move(Node node, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = node.Position;
        return Start(new Tween(duration, ease, p => node.Position = Vector2.Lerp(from, to, p), node));
    }

    /// <summary>
    /// Moves a node from where it stands through <paramref name="points"/> (positions in its parent's
    /// space) as one smooth curve, eased over the whole length, at <paramref name="speed"/> units per second.
    /// </summary>
    public Tween MoveAlong(Node node, IReadOnlyList<Vector2> points, float speed, Ease ease)
    {
        if (speed <= 0)
            throw new ArgumentOutOfRangeException(nameof(speed));
        var path = new SmoothPath([node.Position, .. points]);
        return Start(new Tween(path.Length / speed, ease, p => node.Position = path.At(p), node));
    }

    /// <summary>Scales a node to <paramref name="to"/>.</summary>
    public Tween Scale(Node node, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        var from = node.Scale;
        return Start(new Tween(duration, ease, p => node.Scale = Vector2.Lerp(from, to, p), node));
    }

    /// <summary>True while a tween that was started for <paramref name="node"/> is running.</summary>
    public bool IsTweening(Node node)
    {
        foreach (var tween in _running)
        {
            if (tween.Target == node && !tween.IsDone && !tween.IsCancelled)
                return true;
        }

        foreach (var tween in _added)
        {
            if (tween.Target == node && !tween.IsCancelled)
                return true;
        }

        return false;
    }

    /// <summary>Cancels every tween that drives <paramref name="node"/>.</summary>
    public void CancelFor(Node node)
    {
        foreach (var tween in _running.Concat(_added))
        {
            if (tween.Target == node)
                tween.Cancel();
        }
    }

    public void CancelAll()
    {
        foreach (var tween in _running.Concat(_added))
            tween.Cancel();
    }

    internal void Step(float deltaTime, Action<Exception> onError)
    {
        _running.AddRange(_added);
        _added.Clear();
        foreach (var tween in _running)
        {
            if (tween.Target is { IsDestroyed: true })
                tween.Cancel();
            try
            {
                // A tween started earlier in this frame began at this frame's time: the time since the
                // last frame passed before it existed, so it only shows its start now.
                tween.Step(tween.StartFrame == Frame ? 0f : deltaTime);
            }
            catch (Exception e)
            {
                tween.Cancel();
                onError(e);
            }
        }

        _running.RemoveAll(t => t.IsDone || t.IsCancelled);
    }

    private Tween Start(Tween tween)
    {
        tween.StartFrame = Frame;
        _added.Add(tween);
        return tween;
    }
}
