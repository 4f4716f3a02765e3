using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// The sound, music and vibration buttons. Each reads its switch in the preferences before flipping
/// it ("Mute", "Silent", "Vibrate": 1 means off), shows the matching picture and sets the runtime flag.
/// When the bar starts, the pictures show the stored switches.
/// </summary>
public sealed class SoundSwitches : Component
{
    private SoundHolder? _control;

    public required SwitchPictures Sound { get; init; }
    public required SwitchPictures Music { get; init; }
    public required SwitchPictures Vibration { get; init; }

    protected override void Start()
    {
        var mc = Control();
        var prefs = App.Preferences;
        Sound.Show(prefs.Get(DeviceOptions.Mute) == 0);
        var silent = prefs.Get(DeviceOptions.Silent) != 0;
        Music.Show(!silent);
        if (silent)
            mc.Effects?.Pause();
        else if (mc.SoundOn)
            mc.Effects?.Play();
        Vibration.Show(prefs.Get(DeviceOptions.Vibrate) == 0);
    }

    public void ToggleVibration()
    {
        var mc = Control();
        if (App.Preferences.Get(DeviceOptions.Vibrate) != 0)
        {
            Vibration.Show(true);
            App.Vibrate();
            App.Log.Debug("Done");
            mc.SetVibrationOn(true);
        }
        else
        {
            Vibration.Show(false);
            mc.SetVibrationOn(false);
        }

        mc.Vibe();
    }

    public void ToggleSound()
    {
        var mc = Control();
        if (App.Preferences.Get(DeviceOptions.Mute) != 0)
        {
            Sound.Show(true);
            mc.Effects?.Play();
            mc.SetSoundOn(true);
            App.Log.Debug("sound on");
        }
        else
        {
            Sound.Show(false);
            mc.SetSoundOn(false);
            mc.Effects?.Stop();
            App.Log.Debug("sound off");
        }

        mc.Togglr();
    }

    public void ToggleMusic()
    {
        var mc = Control();
        if (App.Preferences.Get(DeviceOptions.Silent) != 0)
        {
            Music.Show(true);
            if (mc.Music != null)
            {
                mc.Music.Volume = 1;
                mc.Music.Enabled = true;
                mc.Music.Play();
            }
        }
        else
        {
            Music.Show(false);
            if (mc.Music != null)
            {
                mc.Music.Volume = 0;
                mc.Music.Pause();
            }
        }

        mc.Soundmaneger();
    }

    private SoundHolder Control() => _control ??= SoundHolder.Of(App);
}
