using Korvella.Engine.Audio;

namespace Korvella.Engine.Tests;

/// <summary>A clip handed out before its samples are made: nothing waits for them until they are read.</summary>
public sealed class SoundClipTests
{
    [Fact]
    public async Task A_loop_started_before_its_samples_exist_does_not_wait_and_the_samples_are_made_once()
    {
        using var gate = new ManualResetEventSlim();
        var made = 0;
        var clip = new SoundClip("Music", () =>
        {
            gate.Wait();
            Interlocked.Increment(ref made);
            return new float[44100];
        });
        var now = 0.0;
        var audio = new SilentAudio(() => now);
        var voice = audio.CreateVoice(clip);
        voice.Loop = true;

        // Played on another thread so that a wait for the samples fails the test instead of hanging it.
        var play = Task.Run(voice.Play);
        var done = await Task.WhenAny(play, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == play, "playing the loop waited for its samples");
        Assert.True(voice.IsPlaying);
        Assert.False(clip.IsReady);

        gate.Set();
        var lengths = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.ToFloats().Length)));
        Assert.All(lengths, length => Assert.Equal(44100, length));
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
        Assert.Equal(1.0, clip.Length);

        var once = audio.CreateVoice(clip);
        once.Play();
        now = 0.5;
        Assert.True(once.IsPlaying);
        now = 1.01;
        Assert.False(once.IsPlaying);
        Assert.True(voice.IsPlaying);
    }
}
