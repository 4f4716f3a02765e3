using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>Plays a clip of its node's animator every time the node is shown.</summary>
public sealed class PlayOnShow : Component
{
    public required string Clip { get; init; }

    protected override void OnEnable() => Node.GetComponent<Animator>()?.Play(Clip);
}
