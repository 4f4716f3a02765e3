using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Audio;

/// <summary>Plays its node's sound each time the node is shown, when sound effects are on.</summary>
public sealed class SoundOnShow : Component
{
    protected override void OnEnable()
    {
        if (SoundHolder.Current?.SoundOn == true)
            Node.GetComponent<SoundSource>()?.Play();
    }
}
