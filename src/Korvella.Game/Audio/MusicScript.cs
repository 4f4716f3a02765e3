using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Audio;

/// <summary>
/// A music or a sound button of a simple screen: the music button turns the background music's volume
/// off and on, the sound button silences every sound source of the screen while <see cref="MusicCheck"/>
/// holds.
/// </summary>
public sealed class MusicScript : Component
{
    public Node? orignalsprite;
    public Node? changeSprite;
    public Node? soundOrignalSprite;
    public Node? soundChangeSprite;

    public int counter;
    public int counterMusic;

    public Button? musicBtn;
    public Button? soundBtn;

    public List<SoundSource> allAudioSources = [];
    public SoundSource? AllAudioSource;

    /// <summary>Every sound source is off while this holds; it lasts for the running program.</summary>
    public static bool MusicCheck
    {
        get => App.RequireCurrent.Single<Flag>().On;
        set => App.RequireCurrent.Single<Flag>().On = value;
    }

    protected override void Start()
    {
        musicBtn = Node.GetComponent<Button>();
        soundBtn = musicBtn;
        AllAudioSource = Node.GetComponent<SoundSource>();
        allAudioSources = SceneSources(App);
    }

    protected override void Update(float deltaTime)
    {
        allAudioSources = SceneSources(App);
        var enabled = !MusicCheck;
        foreach (var source in allAudioSources)
            source.Enabled = enabled;
    }

    /// <summary>The music button: the first press keeps the music on, then each press turns it over.</summary>
    public void changeBtnSprite()
    {
        var used = counter++;
        var on = used % 2 == 0;
        Vibmus.Show(orignalsprite, changeSprite, on);
        if (MusicSingleton.Of(App)?.Source is { } music)
            music.Volume = on ? 1 : 0;
    }

    /// <summary>The sound button: the first press silences everything, the next one brings it back.</summary>
    public void musicBtnSprite()
    {
        counterMusic++;
        allAudioSources = SceneSources(App);
        var silenced = counterMusic % 2 == 1;
        Vibmus.Show(soundOrignalSprite, soundChangeSprite, !silenced);
        MusicCheck = silenced;
    }

    private static List<SoundSource> SceneSources(App app) =>
        app.AllNodes.SelectMany(n => n.Components.OfType<SoundSource>()).ToList();

    private sealed class Flag
    {
        public bool On;
    }
}
