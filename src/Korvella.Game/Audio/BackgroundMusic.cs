using Korvella.Engine;
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Audio;

/// <summary>
/// The background music that lives across screens. Every screen may carry a music object with its own
/// clip; the first one stays for the whole run, and a later one hands its clip and volume over (when they
/// differ) and removes itself, so a clip the screens share plays on without a restart.
/// </summary>
public sealed class BackgroundMusic : Component
{
    public const string NodeName = "Music";

    /// <summary>The running app's music, or null before any screen made one.</summary>
    public static BackgroundMusic? Instance
    {
        get => Of(App.RequireCurrent);
        private set => App.RequireCurrent.Single<Slot>().Instance = value;
    }

    /// <summary>The source the music plays on (the one of this object's node).</summary>
    public SoundSource? Source => Node.GetComponent<SoundSource>();

    /// <summary>The music of <paramref name="app"/>, or null before any screen made one.</summary>
    public static BackgroundMusic? Of(App app) =>
        app.Single<Slot>().Instance is { IsDestroyed: false } music ? music : null;

    /// <summary>A screen's music object: <paramref name="clip"/> looping at <paramref name="volume"/>.</summary>
    public static BackgroundMusic Place(Node parent, SoundClip clip, float volume = 1)
    {
        var node = parent.AddChild(NodeName);
        node.AddComponent(new SoundSource { Clip = clip, Loop = true, Volume = volume });
        return node.AddComponent(new BackgroundMusic());
    }

    /// <summary>Makes this the app's music before any screen's music object starts.</summary>
    internal void Claim(App app) => app.Single<Slot>().Instance = this;

    protected override void Start()
    {
        var other = Of(App);
        if (other != null && other != this)
        {
            var mine = Source;
            if (other.Source is { } playing && mine != null && playing.Clip != mine.Clip)
            {
                playing.Clip = mine.Clip;
                playing.Volume = mine.Volume;
                if (MayPlay(App))
                    playing.Play();
            }

            Node.Destroy();
            return;
        }

        Instance = this;
        if (MayPlay(App) && Source is { IsPlaying: false } source)
            source.Play();
        if (!IsPersistent(Node))
            App.MakePersistent(Node);
    }

    /// <summary>
    /// Music starts only while the music button has it on: a new screen's music never overrides the
    /// player's choice.
    /// </summary>
    public static bool MayPlay(App app) => app.Preferences.Get(DeviceOptions.Silent) == 0;

    private bool IsPersistent(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == App.PersistentRoot)
                return true;
        }

        return false;
    }

    private sealed class Slot
    {
        public BackgroundMusic? Instance { get; set; }
    }
}
