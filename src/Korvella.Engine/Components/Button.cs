using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>A tap target: click listeners run when a press is released over the node.</summary>
public sealed class Button : Component, IPointerTarget
{
    private readonly List<Action> _listeners = [];
    private bool _pressed;
    private Vector2 _restScale;

    public bool Interactable { get; set; } = true;

    /// <summary>Shrinks the node slightly while held, so a press is felt.</summary>
    public bool PressFeedback { get; set; } = true;

    /// <summary>Blocks presses from reaching what lies below even while not interactable (a dialog's backdrop).</summary>
    public bool BlocksWhenDisabled { get; set; }

    public bool AcceptsPointer => Interactable || BlocksWhenDisabled;

    /// <summary>
    /// The back or close control of its window: Escape presses it while its window is the topmost one
    /// open. A window's builder sets it on the button that closes the window or goes back a page.
    /// </summary>
    public bool IsBack { get; set; }

    /// <summary>False keeps the button out of keyboard focus (it still takes taps).</summary>
    public bool Focusable { get; set; } = true;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the listeners as a completed tap would.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return;
        foreach (var listener in _listeners.ToArray())
            listener();
    }

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (!Interactable)
            return;
        _pressed = true;
        if (PressFeedback)
        {
            _restScale = Node.Scale;
            Node.Scale = _restScale * 0.94f;
        }
    }

    public void OnPointerDrag(Vector2 canvasPoint) { }

    public void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (!_pressed)
            return;
        _pressed = false;
        if (PressFeedback)
        {
            Node.Scale = _restScale;
            // The app tested the release against the shrunk button; near its edge it is still over the real one.
            inside = Node.ActiveInHierarchy && App.IsHittable(Node, canvasPoint);
        }

        if (inside)
            Click();
    }

    protected override void OnDisable()
    {
        if (_pressed && PressFeedback)
            Node.Scale = _restScale;
        _pressed = false;
    }
}
