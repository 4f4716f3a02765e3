using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>Turns its node steadily about its centre (background rays and the like).</summary>
public sealed class Spinner : Component
{
    public float RotationsPerMinute { get; init; } = 10f;

    /// <summary>
    /// A flourish that tells nothing (background rays): it stops where it stands while the app dozes, so
    /// that the window can rest, and turns on when input comes. A spinner that shows work going on is not.
    /// </summary>
    public bool Ambient { get; init; }

    protected override void Update(float deltaTime)
    {
        if (Ambient && App.IsDozing)
            return;
        Node.Rotation += RotationsPerMinute * 6f * deltaTime;
    }
}
