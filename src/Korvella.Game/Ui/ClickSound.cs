using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Ui;

/// <summary>A button's click sound: played when sound effects are on.</summary>
public sealed class ClickSound : Component
{
    public SoundHolder? bc;

    protected override void Awake() => bc = SoundHolder.Of(App);

    public void PlayonClick()
    {
        if (bc == null)
            return;
        if (bc.SoundOn)
            bc.Effects?.Play();
        else
            bc.Effects?.Stop();
    }
}
