using Korvella.Engine.Components;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. The engine calls Awake when it is added, OnEnable/OnDisable as it
/// or its node turns on and off, Start before its first Update, Update once per frame while active,
/// and OnDestroy when it or its node is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _started;
    private bool _live;

    public Node Node { get; internal set; } = null!;

    /// <summary>The app of the node; the running app before the node is attached to a tree.</summary>
    public App App => Node.App ?? App.Current ?? throw new InvalidOperationException("No app is running.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Node is not { ActiveInHierarchy: true })
                return;
            if (value)
                RunEnable();
            else
                RunDisable();
        }
    }

    // A component destroyed on its own keeps its live node: without the check it would still update and click.
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node is { ActiveInHierarchy: true };
    public bool IsDestroyed { get; private set; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update(float deltaTime) { }
    protected virtual void OnDestroy() { }

    /// <summary>Another trigger area started overlapping a trigger area on this node.</summary>
    protected virtual void OnTriggerEnter(TriggerArea other) { }

    /// <summary>Another trigger area stopped overlapping a trigger area on this node.</summary>
    protected virtual void OnTriggerExit(TriggerArea other) { }

    /// <summary>Runs a named step once after a delay; it ends with this node.</summary>
    public ScheduledStep Invoke(string name, double delay, Action action) =>
        App.Scheduler.After(delay, action, name, Node);

    /// <summary>Runs a named step after <paramref name="first"/> seconds, then every <paramref name="interval"/>.</summary>
    public ScheduledStep InvokeRepeating(string name, double first, double interval, Action action) =>
        App.Scheduler.Every(first, interval, action, name, Node);

    /// <summary>Cancels this node's steps of that name; other nodes' steps of the same name go on.</summary>
    public void CancelInvoke(string name) => App.Scheduler.Cancel(name, Node);

    public bool IsInvoking(string name) => App.Scheduler.IsScheduled(name, Node);

    public void Destroy()
    {
        RunDestroy();
        Node.RemoveComponent(this);
    }

    internal void RunAwake() => Awake();

    internal void RunTriggerEnter(TriggerArea other) => OnTriggerEnter(other);

    internal void RunTriggerExit(TriggerArea other) => OnTriggerExit(other);

    internal void RunEnable()
    {
        if (_live || IsDestroyed)
            return;
        _live = true;
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!_live)
            return;
        _live = false;
        OnDisable();
    }

    internal void RunStart()
    {
        if (_started)
            return;
        _started = true;
        Start();
    }

    internal void RunUpdate(float deltaTime)
    {
        if (!_started)
        {
            RunStart();
            if (!IsActiveAndEnabled)
                return;
        }

        Update(deltaTime);
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
            return;
        RunDisable();
        IsDestroyed = true;
        OnDestroy();
    }
}
