/*
 * Reads the three stored switches once, in Start, and has Vibmus.Show light one picture of each
 * pair; nothing here reads them again, so a later change does not reach the pictures through this
 * component.
 */
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>Sets the sound, music and vibration buttons' pictures from the stored switches when the panel opens.</summary>
public sealed class SubControl : Component
{
    public MainControl? mc;

    public required Node on { get; init; }
    public required Node off { get; init; }
    public required Node mon { get; init; }
    public required Node moff { get; init; }
    public required Node von { get; init; }
    public required Node voff { get; init; }

    protected override void Start()
    {
        mc = MainControl.Of(App);
        var prefs = App.Preferences;
        // A stored 0 means on: Mute at 0 shows `on` and hides `off`.
        Vibmus.Show(on, off, prefs.Get(DeviceOptions.Mute) == 0);
        var silent = prefs.Get(DeviceOptions.Silent) != 0;
        Vibmus.Show(mon, moff, !silent);
        if (silent)
            mc?.ad?.Pause();
        else if (mc?.soundcheck == true)
            mc.ad?.Play();
        Vibmus.Show(von, voff, prefs.Get(DeviceOptions.Vibrate) == 0);
    }
}
