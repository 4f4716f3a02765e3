using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// The sound holder that lives for the whole run: the sound-effects flag, the vibration flag, the
/// click sound and the music source. The app's services make the one the app has; any other copy
/// removes itself when it starts.
/// </summary>
public sealed class SoundHolder : Component
{
    public const string NodeName = "SoundHolder";

    /// <summary>The running app's sound holder.</summary>
    public static SoundHolder Current => Of(App.RequireCurrent);

    /// <summary>The sound holder of <paramref name="app"/>, made on first use.</summary>
    public static SoundHolder Of(App app)
    {
        if (app.FindSingle<SoundHolder>() is { } control)
            return control;
        control = app.Run(() => Create(app, app.Single<SoundBank>()));
        app.SetSingle(control);
        return control;
    }

    /// <summary>Vibration on.</summary>
    public bool VibrationOn { get; private set; }

    /// <summary>Sound effects on.</summary>
    public bool SoundOn { get; private set; }

    /// <summary>Effects source; also plays the click sound.</summary>
    public SoundSource? Effects { get; init; }

    /// <summary>Music source.</summary>
    public SoundSource? Music { get; init; }

    /// <summary>The dice rattle on the holder's own node, found when the holder starts.</summary>
    public SoundSource? DiceRoll { get; private set; }

    /// <summary>Builds the persistent holder with its dice, click and music sources.</summary>
    internal static SoundHolder Create(App app, SoundBank sounds)
    {
        var node = new Node(NodeName);
        app.MakePersistent(node);
        node.AddComponent(new SoundSource { Clip = sounds.DiceRattle });
        var click = node.AddChild("Effects").AddComponent(new SoundSource { Clip = sounds.ButtonClick });
        var music = node.AddChild(BackgroundMusic.NodeName)
            .AddComponent(new SoundSource { Clip = sounds.Music, Loop = true });
        // The holder's music is the run's background music, which screens' music objects hand their clips to.
        music.Node.AddComponent(new BackgroundMusic()).Claim(app);
        return node.AddComponent(new SoundHolder { Effects = click, Music = music });
    }

    protected override void Start()
    {
        var prefs = App.Preferences;
        DiceRoll = Node.GetComponent<SoundSource>();
        if (Music != null)
        {
            if (prefs.Get(DeviceOptions.Silent) != 0)
            {
                Music.Enabled = true;
                Music.Pause();
            }
            else
            {
                // A screen's music may have started it already this frame; playing again would restart it.
                if (!Music.IsPlaying)
                    Music.Play();
                Music.Enabled = true;
            }
        }

        if (SoundHolder.Of(App) != this)
        {
            Node.Destroy();
            return;
        }

        // The flags follow the stored switches from the start, so a fresh install plays its sounds
        // and the buttons' "on" pictures tell the truth.
        SoundOn = prefs.Get(DeviceOptions.Mute) == 0;
        VibrationOn = prefs.Get(DeviceOptions.Vibrate) == 0;
    }

    /// <summary>Turns the sound effects on or off for the run; the stored switch is flipped apart.</summary>
    public void SetSoundOn(bool on) => SoundOn = on;

    /// <summary>Turns vibration on or off for the run; the stored switch is flipped apart.</summary>
    public void SetVibrationOn(bool on) => VibrationOn = on;

    /// <summary>Flips "Vibrate" between 0 and 1.</summary>
    public void Vibe() => App.Preferences.Flip(DeviceOptions.Vibrate);

    /// <summary>Flips "Mute" between 0 and 1.</summary>
    public void Togglr()
    {
        var cleared = App.Preferences.Flip(DeviceOptions.Mute) == 0;
        App.Log.Debug(cleared ? "NOt checked" : "Checked");
    }

    /// <summary>Flips "Silent" between 0 and 1.</summary>
    public void Soundmaneger() => App.Preferences.Flip(DeviceOptions.Silent);
}
