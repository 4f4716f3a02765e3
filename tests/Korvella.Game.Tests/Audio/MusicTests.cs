/*
 * Checks that one music object lives on across screen changes. Three small screens are registered,
 * two with the same clip and one with another, and each places its own background music when it
 * loads. The tests load them in turn and look at the surviving source and at the clips that the
 * silent audio backend recorded as started. That list is what tells music that went on from music
 * that was restarted.
 */
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Core;

namespace Korvella.Game.Tests.Audio;

/// <summary>The background music across screens.</summary>
public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// Silent samples, long enough that a clip does not run out within the few frames a test steps.
    /// </summary>
    private static readonly SoundClip Calm = new("Calm", new float[44100 * 5]);
    private static readonly SoundClip Lively = new("Lively", new float[44100 * 5]);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public MusicTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
        Screen("CalmA", Calm, 1f);
        // Same clip as CalmA but another volume, so the two screens differ in something other than
        // the clip.
        Screen("CalmB", Calm, 0.4f);
        Screen("LivelyC", Lively, 0.6f);
    }

    /// <summary>
    /// The silent backend records the name of each started clip in Played; the tests fail at once
    /// if the host runs with any other audio.
    /// </summary>
    private SilentAudio Audio => _host.App.Backend is HeadlessBackend { Audio: { } audio } ? audio
        : throw new InvalidOperationException("No headless audio.");

    /// <summary>
    /// Looked up anew on each read, so Assert.Same against an earlier value shows whether the
    /// instance was replaced.
    /// </summary>
    private SoundSource Music => _host.App.Run(() => BackgroundMusic.Instance!.Source!);

    [Fact]
    public void Screens_with_the_same_clip_keep_the_music_playing_without_a_restart()
    {
        Load("CalmA");
        var source = Music;
        Assert.Equal(Calm.Name, source.Clip?.Name);
        // Counted before the second screen loads. A restart would add another Calm entry even
        // though the source would still look as if it were playing.
        var starts = Audio.Played.Count(n => n == "Calm");
        Assert.Equal(1, starts);

        Load("CalmB");
        Assert.Same(source, Music);
        Assert.True(source.IsPlaying);
        Assert.Equal(starts, Audio.Played.Count(n => n == "Calm"));
        // The second screen's own music object removed itself.
        Assert.Single(_host.App.AllNodes.SelectMany(n => n.Components.OfType<BackgroundMusic>()));
    }

    [Fact]
    public void A_screen_with_another_clip_plays_it_at_its_own_volume_on_the_same_music()
    {
        Load("CalmA");
        var source = Music;
        Load("LivelyC");
        Assert.Same(source, Music);
        // Clip and volume must both come from the new screen, while the source stays the one that
        // CalmA brought.
        Assert.Equal((Lively, 0.6f), (source.Clip, source.Volume));
        Assert.True(source.IsPlaying);
        Assert.Contains("Lively", Audio.Played);
    }

    [Fact]
    public void Music_switched_off_stays_off_when_a_screen_brings_another_clip()
    {
        // Set before the first load, so the music is off from the beginning and is not stopped
        // halfway.
        _host.App.Preferences.Set(DeviceOptions.Silent, 1);
        Load("CalmA");
        Load("LivelyC");
        // The clip is still exchanged while the music is off; only the playing is held back.
        Assert.Equal(Lively, Music.Clip);
        Assert.False(Music.IsPlaying);
        Assert.DoesNotContain("Lively", Audio.Played);
    }

    /// <summary>
    /// Place runs each time the screen is built, so each load brings a music object that has to
    /// give way to the one already there.
    /// </summary>
    private void Screen(string name, SoundClip clip, float volume) =>
        _host.App.Screens.Register(name, ctx => BackgroundMusic.Place(ctx.Root, clip, volume));

    private void Load(string name)
    {
        _host.App.Screens.Load(name);
        // A few frames let the screen change finish and a surplus music object remove itself
        // before anything is read.
        _host.Step(3);
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
