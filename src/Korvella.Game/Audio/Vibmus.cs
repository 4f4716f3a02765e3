/*
 * Answers presses on the sound, music and vibration buttons. Each toggle gets the MainControl
 * through Control, picks its branch from the stored switch, sets the picture and the runtime state
 * to the opposite, and ends with a call on MainControl. The preferences are only read here, never
 * written.
 */
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// The sound, music and vibration buttons. Each reads its switch in the preferences before flipping
/// it ("Mute", "Silent", "Vibrate": 1 means off), shows the matching picture and sets the runtime flag.
/// </summary>
public sealed class Vibmus : Component
{
    public MainControl? bc;

    /// <summary>On and off pictures of the sound, music and vibration buttons.</summary>
    public required Node on { get; init; }
    public required Node off { get; init; }
    public required Node mon { get; init; }
    public required Node moff { get; init; }
    public required Node von { get; init; }
    public required Node voff { get; init; }

    protected override void Awake() => bc = MainControl.Of(App);

    protected override void Start()
    {
        Show(von, voff, App.Preferences.Get(DeviceOptions.Vibrate) == 0);
    }

    public void Vibebutton()
    {
        if (Control() is not { } mc)
            return;
        // The stored value is the state before the press: 1 (off) leads to the on picture, a
        // vibration and check = true; 0 leads to off.
        if (App.Preferences.Get(DeviceOptions.Vibrate) != 0)
        {
            Show(von, voff, true);
            App.Vibrate();
            App.Log.Debug("Done");
            mc.check = true;
        }
        else
        {
            Show(von, voff, false);
            mc.check = false;
        }

        mc.Vibe();
    }

    public void Soundbtn()
    {
        if (Control() is not { } mc)
            return;
        if (App.Preferences.Get(DeviceOptions.Mute) != 0)
        {
            Show(on, off, true);
            mc.ad?.Play();
            mc.soundcheck = true;
            App.Log.Debug("sound on");
        }
        else
        {
            Show(on, off, false);
            mc.soundcheck = false;
            mc.ad?.Stop();
            App.Log.Debug("sound off");
        }

        // Called last, so soundcheck already holds the new state when it runs.
        mc.Togglr();
    }

    public void Musicbtn()
    {
        if (Control() is not { } mc)
            return;
        if (App.Preferences.Get(DeviceOptions.Silent) != 0)
        {
            Show(mon, moff, true);
            if (mc.mad != null)
            {
                // Turning the music off leaves the volume at 0, so without this it would play
                // unheard.
                mc.mad.Volume = 1;
                mc.mad.Enabled = true;
                mc.mad.Play();
            }
        }
        else
        {
            Show(mon, moff, false);
            if (mc.mad != null)
            {
                mc.mad.Volume = 0;
                mc.mad.Pause();
            }
        }

        mc.Soundmaneger();
    }

    /// <summary>
    /// Goes by the runtime flag, not the stored switch, and changes neither.
    /// </summary>
    public void PlayonClick()
    {
        if (Control() is not { } mc)
            return;
        if (mc.soundcheck)
            mc.ad?.Play();
        else
            mc.ad?.Stop();
    }

    /// <summary>
    /// Only a found control is kept; after a null, the next press looks again.
    /// </summary>
    private MainControl? Control() => bc ??= MainControl.Of(App);

    /// <summary>
    /// A null picture is skipped. SubControl uses this too.
    /// </summary>
    internal static void Show(Node? onPicture, Node? offPicture, bool isOn)
    {
        onPicture?.SetActive(isOn);
        offPicture?.SetActive(!isOn);
    }
}
