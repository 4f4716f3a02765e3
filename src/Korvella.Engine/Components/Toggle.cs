using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>
/// An on/off switch; a tap flips it and the value-changed listeners run. In a <see cref="ToggleGroup"/> a tap
/// turns it on, and the group puts the others out.
/// </summary>
public sealed class Toggle : Component, IPointerTarget
{
    private readonly List<Action<bool>> _listeners = [];
    private bool _isOn;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on (a check mark or a knob), hidden while off.</summary>
    public Node? Graphic { get; set; }

    /// <summary>The group this toggle is one choice of, if any.</summary>
    public ToggleGroup? Group { get; internal set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value || !value && Group?.KeepsOn(this) == true)
                return;
            _isOn = value;
            Graphic?.SetActive(value);
            if (value)
                Group?.TurnedOn(this);
            foreach (var listener in _listeners.ToArray())
                listener(value);
        }
    }

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Graphic?.SetActive(value);
    }

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public bool AcceptsPointer => Interactable;

    public void OnPointerDown(Vector2 canvasPoint) => _pressed = Interactable;

    public void OnPointerDrag(Vector2 canvasPoint) { }

    public void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (_pressed && inside && Interactable)
            IsOn = !IsOn;
        _pressed = false;
    }

    protected override void Start() => Graphic?.SetActive(_isOn);
}
