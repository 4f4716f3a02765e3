using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// The sound, music and vibration buttons. Each flips its switch in the preferences ("Mute", "Silent",
/// "Vibrate": 1 means off) and sets the runtime flag. The pictures show what <see cref="SoundOptions"/> makes of
/// the stored switches every frame: with "All sound" off the effects and the music show off, and a press on
/// one of them then turns all sound on again.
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
        var silent = prefs.Get(DeviceOptions.Silent) != 0;
        if (silent)
            mc.Effects?.Pause();
        else if (mc.SoundOn)
            mc.Effects?.Play();
        Show();
    }

    protected override void Update(float deltaTime) => Show();

    /// <summary>Each button's picture tells what the player hears or feels now.</summary>
    private void Show()
    {
        Sound.Show(SoundOptions.EffectsHeard(App));
        Music.Show(SoundOptions.MusicHeard(App));
        Vibration.Show(SoundOptions.Vibration(App));
    }

    public void ToggleVibration()
    {
        var mc = Control();
        if (App.Preferences.Get(DeviceOptions.Vibrate) != 0)
        {
            App.Vibrate();
            App.Log.Debug("Done");
            mc.SetVibrationOn(true);
        }
        else
        {
            mc.SetVibrationOn(false);
        }

        mc.Vibe();
        Show();
    }

    public void ToggleSound()
    {
        var mc = Control();
        // Heard, the effects go off; not heard (their switch off, or all sound off), they come on to be heard.
        var heard = SoundOptions.EffectsHeard(App);
        if (!heard && !SoundOptions.AllSound(App))
            SoundOptions.SetAllSound(App, true);
        if (!heard && App.Preferences.Get(DeviceOptions.Mute) == 0)
        {
            Show();
            return;
        }

        if (App.Preferences.Get(DeviceOptions.Mute) != 0)
        {
            mc.Effects?.Play();
            mc.SetSoundOn(true);
            App.Log.Debug("sound on");
        }
        else
        {
            mc.SetSoundOn(false);
            mc.Effects?.Stop();
            App.Log.Debug("sound off");
        }

        mc.Togglr();
        Show();
    }

    public void ToggleMusic()
    {
        var mc = Control();
        var heard = SoundOptions.MusicHeard(App);
        if (!heard && !SoundOptions.AllSound(App))
            SoundOptions.SetAllSound(App, true);
        if (!heard && App.Preferences.Get(DeviceOptions.Silent) == 0)
        {
            Show();
            return;
        }

        if (App.Preferences.Get(DeviceOptions.Silent) != 0)
        {
            if (mc.Music != null)
            {
                mc.Music.Volume = 1;
                mc.Music.Enabled = true;
                mc.Music.Play();
            }
        }
        else
        {
            if (mc.Music != null)
            {
                mc.Music.Volume = 0;
                mc.Music.Pause();
            }
        }

        mc.Soundmaneger();
        Show();
    }

    private SoundHolder Control() => _control ??= SoundHolder.Of(App);
}
