using Korvella.Engine;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// How the stored sound and vibration switches add up, for every button and switch that shows one of them:
/// "All sound" is over the effects and the music, and the vibration over the vibration on the own turn. A
/// switch under another shows on only while both are on, and turning it on turns the one over it on too, so
/// that each switch tells what the player will hear or feel, whichever of them was pressed.
/// </summary>
public static class SoundOptions
{
    /// <summary>The settings' "All sound" (a stored 1 means off): off sets the master volume to 0.</summary>
    public static bool AllSound(App app) => app.Preferences.Get(DeviceOptions.Sounds) == 0;

    /// <summary>The effects are heard: all sound on, and the effects switch on.</summary>
    public static bool EffectsHeard(App app) => AllSound(app) && app.Preferences.Get(DeviceOptions.Mute) == 0;

    /// <summary>The music is heard: all sound on, and the music switch on.</summary>
    public static bool MusicHeard(App app) => AllSound(app) && app.Preferences.Get(DeviceOptions.Silent) == 0;

    /// <summary>The vibration button's switch.</summary>
    public static bool Vibration(App app) => app.Preferences.Get(DeviceOptions.Vibrate) == 0;

    /// <summary>The device vibrates when the own turn begins: the vibration on, and the turn's switch on.</summary>
    public static bool TurnVibration(App app) =>
        Vibration(app) && app.Preferences.Get(DeviceOptions.Vibrations) == 0;

    /// <summary>Stores "All sound" and sets the master volume to match at once.</summary>
    public static void SetAllSound(App app, bool on)
    {
        app.Preferences.Set(DeviceOptions.Sounds, on ? 0 : 1);
        app.Preferences.Save();
        ApplyVolume(app);
    }

    /// <summary>
    /// Stores the vibration on the own turn; turned on, it turns the vibration on as well, which it is under.
    /// </summary>
    public static void SetTurnVibration(App app, bool on)
    {
        app.Preferences.Set(DeviceOptions.Vibrations, on ? 0 : 1);
        if (on && !Vibration(app))
        {
            app.Preferences.Set(DeviceOptions.Vibrate, 0);
            SoundHolder.Of(app).SetVibrationOn(true);
        }

        app.Preferences.Save();
    }

    /// <summary>Sets the master volume from the stored "All sound", as every menu does when it opens.</summary>
    public static void ApplyVolume(App app) => app.Audio.MasterVolume = AllSound(app) ? 1 : 0;
}
