using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Ui;

/// <summary>A button's click sound: played when sound effects are on.</summary>
public sealed class ClickSound : Component
{
    private SoundHolder? _sounds;

    protected override void Awake() => _sounds = SoundHolder.Of(App);

    public void PlayonClick()
    {
        if (_sounds == null)
            return;
        if (_sounds.SoundOn)
            _sounds.Effects?.Play();
        else
            _sounds.Effects?.Stop();
    }
}
