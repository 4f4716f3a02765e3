using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Ui;

/// <summary>A button's click sound: played when sound effects are on.</summary>
public sealed class Clickcontrol : Component
{
    public MainControl? bc;

    protected override void Awake() => bc = GameServices.Of(App).MainControl;

    public void PlayonClick()
    {
        if (bc == null)
            return;
        if (bc.soundcheck)
            bc.ad?.Play();
        else
            bc.ad?.Stop();
    }
}
