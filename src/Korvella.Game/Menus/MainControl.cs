using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menus;

/// <summary>
/// The sound holder that lives for the whole run: the sound-effects flag, the vibration flag, the
/// click sound and the music source. One per app; later copies remove themselves.
/// </summary>
public sealed class MainControl : Component
{
    private static readonly AppLocal<MainControl?> Instance = new((MainControl?)null);

    /// <summary>The live instance of the running app.</summary>
    public static MainControl? instsnce
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    /// <summary>Vibration on.</summary>
    public bool check;

    /// <summary>Sound effects on.</summary>
    public bool soundcheck;

    /// <summary>Effects source; also plays the click sound.</summary>
    public SoundSource? ad;

    /// <summary>Music source.</summary>
    public SoundSource? mad;

    public SoundSource? diceroll;

    protected override void Start()
    {
        var prefs = App.Preferences;
        diceroll = Node.GetComponent<SoundSource>();
        if (mad != null)
        {
            if (prefs.GetInt("Silent") != 0)
            {
                mad.Enabled = true;
                mad.Pause();
            }
            else
            {
                mad.Play();
                mad.Enabled = true;
            }
        }

        if (instsnce != null && instsnce != this && !instsnce.IsDestroyed)
        {
            Node.Destroy();
            return;
        }

        // The flags follow the stored switches from the start, so a fresh install plays its sounds
        // and the buttons' "on" pictures tell the truth.
        soundcheck = prefs.GetInt("Mute") == 0;
        check = prefs.GetInt("Vibrate") == 0;
        instsnce = this;
        App.MakePersistent(Node);
    }

    protected override void OnDestroy()
    {
        if (Node.App != null && Node.App.Run(() => instsnce) == this)
            Node.App.Run(() => instsnce = null);
    }

    /// <summary>Flips "Vibrate" between 0 and 1.</summary>
    public void Vibe() => Flip("Vibrate");

    /// <summary>Flips "Mute" between 0 and 1.</summary>
    public void Togglr()
    {
        var cleared = Flip("Mute") == 0;
        App.Log.Debug(cleared ? "NOt checked" : "Checked");
    }

    /// <summary>Flips "Silent" between 0 and 1.</summary>
    public void Soundmaneger() => Flip("Silent");

    private int Flip(string key)
    {
        var value = App.Preferences.GetInt(key) != 0 ? 0 : 1;
        App.Preferences.SetInt(key, value);
        return value;
    }
}
