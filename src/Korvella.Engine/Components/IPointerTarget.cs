using System.Numerics;

namespace Korvella.Engine.Components;

/// <summary>A component that takes pointer presses on its node's rect.</summary>
public interface IPointerTarget
{
    /// <summary>False lets the press fall through to what lies below.</summary>
    bool AcceptsPointer { get; }

    void OnPointerDown(Vector2 canvasPoint);

    void OnPointerDrag(Vector2 canvasPoint);

    /// <summary>The press ended; <paramref name="inside"/> says whether it ended over the node.</summary>
    void OnPointerUp(Vector2 canvasPoint, bool inside);
}
