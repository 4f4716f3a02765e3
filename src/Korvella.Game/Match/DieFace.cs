using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>
/// How a die's value face is drawn: the screen builder supplies the drawing, so the die controller
/// knows nothing of pictures.
/// </summary>
public sealed class DieFace : Component
{
    public Action<int>? Draw { get; init; }

    public int Value { get; private set; }

    public void Show(int value)
    {
        Value = value;
        Draw?.Invoke(value);
    }
}
