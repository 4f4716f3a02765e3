using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>Turns its node steadily about its centre (background rays and the like).</summary>
public sealed class Spinner : Component
{
    public float RotationsPerMinute { get; init; } = 10f;

    protected override void Update(float deltaTime) => Node.Rotation += RotationsPerMinute * 6f * deltaTime;
}
