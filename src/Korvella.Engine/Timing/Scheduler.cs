using Korvella.Engine.Scene;

namespace Korvella.Engine.Timing;

public enum StepState
{
    Waiting,
    Running,
    Done,
    Cancelled,
}

/// <summary>A delayed or repeating step; cancel it by this handle or by its name.</summary>
public sealed class ScheduledStep
{
    internal ScheduledStep(string name, double due, double interval, Action action, Node? owner)
    {
        Name = name;
        Due = due;
        Interval = interval;
        Action = action;
        Owner = owner;
    }

    public string Name { get; }
    public StepState State { get; internal set; } = StepState.Waiting;
    public bool IsRepeating => Interval > 0;
    internal double Due { get; set; }
    internal double Interval { get; }
    internal Action Action { get; }
    internal Node? Owner { get; }
    internal long Order { get; set; }

    public void Cancel()
    {
        if (State is StepState.Waiting or StepState.Running)
            State = StepState.Cancelled;
    }
}

/// <summary>
/// Runs steps on the main loop once their time has come, in due order (ties in the order they were
/// scheduled). A step scheduled from a step that is running waits at least until the next frame.
/// </summary>
public sealed class Scheduler
{
    // Due order, then the order scheduled; orders are unique, so the unstable sort is exact.
    private static readonly Comparison<ScheduledStep> DueOrder =
        (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    private readonly List<ScheduledStep> _steps = [];
    private readonly List<ScheduledStep> _due = [];
    private long _order;

    public double Now { get; private set; }

    public int PendingCount => _steps.Count(s => s.State == StepState.Waiting);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public ScheduledStep After(double delay, Action action, string? name = null, Node? owner = null) =>
        Add(new ScheduledStep(name ?? "", Now + Math.Max(0, delay), 0, action, owner));

    /// <summary>Runs <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="interval"/>.</summary>
    public ScheduledStep Every(double first, double interval, Action action, string? name = null, Node? owner = null)
    {
        if (interval <= 0)
            throw new ArgumentOutOfRangeException(nameof(interval), "A repeating step needs a positive interval.");
        return Add(new ScheduledStep(name ?? "", Now + Math.Max(0, first), interval, action, owner));
    }

    public bool IsScheduled(string name) => _steps.Any(s => s.Name == name && s.State == StepState.Waiting);

    /// <summary>Whether a step of that name owned by <paramref name="owner"/> is waiting.</summary>
    public bool IsScheduled(string name, Node owner) =>
        _steps.Any(s => s.Name == name && s.Owner == owner && s.State == StepState.Waiting);

    /// <summary>
    /// Cancels every waiting step of that name, and the one running now if it has that name (a
    /// repeating step that stops itself); returns how many.
    /// </summary>
    public int Cancel(string name) => CancelWhere(s => s.Name == name);

    /// <summary>Cancels the steps of that name owned by <paramref name="owner"/> only.</summary>
    public int Cancel(string name, Node owner) => CancelWhere(s => s.Name == name && s.Owner == owner);

    public void CancelAll()
    {
        foreach (var step in _steps)
            step.Cancel();
        _steps.Clear();
    }

    private int CancelWhere(Func<ScheduledStep, bool> match)
    {
        var count = 0;
        foreach (var step in _steps)
        {
            if ((step.State is StepState.Waiting or StepState.Running) && match(step))
            {
                step.Cancel();
                count++;
            }
        }

        return count;
    }

    /// <summary>Moves the scheduler's time without running anything (the start of a frame).</summary>
    internal void MoveTo(double now) => Now = Math.Max(Now, now);

    internal void CancelOwnedBy(Node node)
    {
        foreach (var step in _steps)
        {
            if (step.Owner == node)
                step.Cancel();
        }
    }

    /// <summary>Moves to <paramref name="now"/> and runs the steps due by then.</summary>
    internal void RunDue(double now, Action<Exception, string> onError)
    {
        MoveTo(now);
        var due = _due;
        due.Clear();
        foreach (var step in _steps)
        {
            if (step.State == StepState.Waiting && step.Due <= now)
                due.Add(step);
        }

        due.Sort(DueOrder);
        foreach (var step in due)
        {
            if (step.State != StepState.Waiting)
                continue;
            step.State = StepState.Running;
            try
            {
                step.Action();
            }
            catch (Exception e)
            {
                onError(e, step.Name);
            }

            if (step.State != StepState.Running)
                continue;
            if (step.IsRepeating)
            {
                // Catch up by whole intervals, but never run one step twice in a frame.
                step.Due += step.Interval;
                if (step.Due <= now)
                    step.Due = now + step.Interval - (now - step.Due) % step.Interval;
                step.State = StepState.Waiting;
            }
            else
            {
                step.State = StepState.Done;
            }
        }

        due.Clear();
        _steps.RemoveAll(s => s.State is StepState.Done or StepState.Cancelled);
    }

    private ScheduledStep Add(ScheduledStep step)
    {
        step.Order = _order++;
        _steps.Add(step);
        return step;
    }
}
