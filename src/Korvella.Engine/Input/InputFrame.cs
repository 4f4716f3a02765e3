using System.Numerics;

namespace Korvella.Engine.Input;

/// <summary>What a backend read from the window (or a test injected) since the last frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in window pixels, when the pointer is over the window.</summary>
    public Vector2? PointerWindow { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    public bool PointerHeld { get; set; }
    public List<Key> KeysPressed { get; } = [];
    public List<Key> KeysReleased { get; } = [];
    public HashSet<Key> KeysHeld { get; } = [];
    public System.Text.StringBuilder TypedText { get; } = new();
    public float WheelDelta { get; set; }

    public void Clear()
    {
        PointerPressed = false;
        PointerReleased = false;
        KeysPressed.Clear();
        KeysReleased.Clear();
        TypedText.Clear();
        WheelDelta = 0;
    }
}
