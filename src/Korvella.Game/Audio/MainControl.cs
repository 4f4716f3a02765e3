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
public sealed class MainControl : Component
{
    public const string NodeName = "MainControl";

    /// <summary>The running app's sound holder.</summary>
    public static MainControl instsnce => GameServices.Current.MainControl;

    /// <summary>Vibration on.</summary>
    public bool check;

    /// <summary>Sound effects on.</summary>
    public bool soundcheck;

    /// <summary>Effects source; also plays the click sound.</summary>
    public SoundSource? ad;

    /// <summary>Music source.</summary>
    public SoundSource? mad;

    public SoundSource? diceroll;

    /// <summary>Builds the persistent holder with its dice, click and music sources.</summary>
    internal static MainControl Create(App app, SoundBank sounds)
    {
        var node = new Node(NodeName);
        app.MakePersistent(node);
        node.AddComponent(new SoundSource { Clip = sounds.DiceRattle });
        var click = node.AddChild("Effects").AddComponent(new SoundSource { Clip = sounds.ButtonClick });
        var music = node.AddChild(MusicSingleton.NodeName)
            .AddComponent(new SoundSource { Clip = sounds.Music, Loop = true });
        // The holder's music is the run's background music, which screens' music objects hand their clips to.
        music.Node.AddComponent(new MusicSingleton()).Claim(app);
        return node.AddComponent(new MainControl { ad = click, mad = music });
    }

    protected override void Start()
    {
        var prefs = App.Preferences;
        diceroll = Node.GetComponent<SoundSource>();
        if (mad != null)
        {
            if (prefs.Get(DeviceOptions.Silent) != 0)
            {
                mad.Enabled = true;
                mad.Pause();
            }
            else
            {
                // A screen's music may have started it already this frame; playing again would restart it.
                if (!mad.IsPlaying)
                    mad.Play();
                mad.Enabled = true;
            }
        }

        if (GameServices.Of(App).MainControl != this)
        {
            Node.Destroy();
            return;
        }

        // The flags follow the stored switches from the start, so a fresh install plays its sounds
        // and the buttons' "on" pictures tell the truth.
        soundcheck = prefs.Get(DeviceOptions.Mute) == 0;
        check = prefs.Get(DeviceOptions.Vibrate) == 0;
    }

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
