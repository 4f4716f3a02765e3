using Korvella.Engine.Scene;

namespace Korvella.Engine.Timing;

/// <summary>A running interpolation; the app's tween runner advances it after the components' Update.</summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly List<Action> _completed = [];

    internal Tween(float duration, Ease ease, Action<float> apply, Node? target)
    {
        Duration = Math.Max(0, duration);
        Ease = ease;
        _apply = apply;
        Target = target;
    }

    public float Duration { get; }
    public Ease Ease { get; }
    public float Elapsed { get; private set; }
    public Node? Target { get; }
    public bool IsDone { get; private set; }
    public bool IsCancelled { get; private set; }

    /// <summary>The app frame in which the tween was started.</summary>
    internal long StartFrame { get; set; }

    /// <summary>Runs on every update with the eased progress 0..1.</summary>
    public event Action<float>? Updated;

    public Tween OnComplete(Action action)
    {
        _completed.Add(action);
        return this;
    }

    public void Cancel()
    {
        if (!IsDone)
            IsCancelled = true;
    }

    /// <summary>Jumps to the end, applies it and runs the completion callbacks.</summary>
    public void Complete() => Step(float.PositiveInfinity);

    internal void Step(float deltaTime)
    {
        if (IsDone || IsCancelled)
            return;
        Elapsed = MathF.Min(Elapsed + deltaTime, Duration);
        var raw = Duration <= 0 ? 1f : Elapsed / Duration;
        var eased = Easing.Apply(Ease, raw);
        _apply(eased);
        Updated?.Invoke(eased);
        if (raw < 1f)
            return;
        IsDone = true;
        foreach (var action in _completed)
            action();
    }
}
