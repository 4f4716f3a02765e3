/*
 * Counts a component's lifecycle calls and passes some of them on to callbacks that a test sets. A
 * callback left null does nothing, so a test can rely on the counters alone. Enabling and
 * disabling are only counted, and trigger calls are only passed on.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Tests.Support;

/// <summary>A component that reports its lifecycle calls to the test.</summary>
public sealed class Probe : Component
{
    public Action? OnStart { get; set; }
    public Action<float>? OnUpdate { get; set; }
    public Action? Destroyed { get; set; }
    public Action<TriggerArea>? TriggerEntered { get; set; }
    public Action<TriggerArea>? TriggerExited { get; set; }
    public int Starts { get; private set; }
    public int Updates { get; private set; }
    public int Enables { get; private set; }
    public int Disables { get; private set; }
    public int Destroys { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;

    protected override void Start()
    {
        // Counting comes before the callback, so a start that throws is still counted.
        Starts++;
        OnStart?.Invoke();
    }

    protected override void Update(float deltaTime)
    {
        Updates++;
        OnUpdate?.Invoke(deltaTime);
    }

    protected override void OnDestroy()
    {
        // The count is already raised when the callback runs, so a callback can read it.
        Destroys++;
        Destroyed?.Invoke();
    }

    protected override void OnTriggerEnter(TriggerArea other) => TriggerEntered?.Invoke(other);

    protected override void OnTriggerExit(TriggerArea other) => TriggerExited?.Invoke(other);
}
