using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Input;

/// <summary>This frame's input as the game reads it: keys, typed text, pointer in canvas units.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly HashSet<Key> _held = [];

    public Vector2 PointerCanvas { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public string TypedText { get; private set; } = "";
    public float WheelDelta { get; private set; }

    /// <summary>The input field that receives typing, if any.</summary>
    public InputField? Focused { get; internal set; }

    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>The back key (Escape) was released in this frame.</summary>
    public bool BackReleased => _released.Contains(Key.Escape);

    /// <summary>True when a text field holds focus, so game shortcuts should not fire on typing.</summary>
    public bool IsTyping => Focused is { IsActiveAndEnabled: true };

    public bool ShiftHeld => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    public bool ControlHeld => _held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl);

    /// <summary>
    /// Takes a key's press and release of this frame, so nothing that reads input later in the frame
    /// acts on it again (a button pressed with Enter, a window closed with Escape).
    /// </summary>
    public void Consume(Key key)
    {
        _pressed.Remove(key);
        _released.Remove(key);
    }

    internal void Load(InputFrame frame, in Viewport viewport)
    {
        _pressed.Clear();
        _released.Clear();
        _held.Clear();
        foreach (var key in frame.KeysPressed)
            _pressed.Add(key);
        foreach (var key in frame.KeysReleased)
            _released.Add(key);
        foreach (var key in frame.KeysHeld)
            _held.Add(key);
        TypedText = frame.TypedText.ToString();
        WheelDelta = frame.WheelDelta;
        if (frame.PointerWindow is { } window)
            PointerCanvas = viewport.WindowToCanvas(window);
        PointerPressedThisFrame = frame.PointerPressed;
        PointerReleasedThisFrame = frame.PointerReleased;
        PointerDown = frame.PointerHeld;
    }
}
