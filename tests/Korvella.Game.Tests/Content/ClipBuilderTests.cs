/*
 * Builds short clips from tones and noise and measures the samples in chosen time windows. The
 * same overhanging note is tried in a loop, where its tail must wrap to the start, and in a
 * one-shot, where it must be cut.
 */
using Korvella.Game.Content;

namespace Korvella.Game.Tests.Content;

public sealed class ClipBuilderTests
{
    [Fact]
    public void Note_ringing_past_the_end_of_a_loop_carries_on_at_its_start()
    {
        // A held tone from 0.9 s to 1.3 s in a one-second loop: its last 0.3 s belong at the start.
        var loop = new ClipBuilder(1, loop: true);
        loop.Tone(0.9, 0.4, 441, 1, Envelope.Held(0.01, 0.01));
        var samples = loop.Build("loop", 1).ToFloats();

        Assert.True(Rms(samples, 0.05, 0.25) > 0.5, "the tail was dropped instead of wrapped");
        Assert.True(Rms(samples, 0.4, 0.85) < 1e-6, "sound where nothing plays");
    }

    [Fact]
    public void One_shot_drops_what_rings_past_its_end()
    {
        var clip = new ClipBuilder(0.5);
        clip.Tone(0.3, 0.5, 441, 1, Envelope.Held(0.01, 0.01));
        var samples = clip.Build("shot", 1).ToFloats();

        // Half a second at 44100 samples a second: the note runs to 0.8 s but must not lengthen
        // the clip.
        Assert.Equal(22050, samples.Length);
        Assert.True(Rms(samples, 0, 0.25) < 1e-6, "the tail wrapped into a one-shot");
        Assert.True(Rms(samples, 0.35, 0.45) > 0.5);
    }

    [Fact]
    public void Build_scales_the_loudest_sample_to_the_peak_asked()
    {
        var clip = new ClipBuilder(0.2);
        clip.Tone(0, 0.2, 300, 5, new Envelope(0.005, 0.05, 0.02));
        // The fixed seed gives the same noise on each run.
        clip.Noise(0.05, 0.1, 3, new Envelope(0.002, 0.02, 0.02), new Random(1), 2000, 1);
        var samples = clip.Build("scaled", 0.5).ToFloats();

        Assert.Equal(0.5, samples.Max(s => Math.Abs(s)), 4);
    }

    /// <summary>
    /// Loudness between two times in seconds, which are turned into sample indexes. Squares are
    /// summed as doubles, and the window must hold at least one sample because Average throws on
    /// none.
    /// </summary>
    private static double Rms(float[] samples, double from, double to)
    {
        var a = (int)(from * ClipBuilder.SampleRate);
        var b = (int)(to * ClipBuilder.SampleRate);
        return Math.Sqrt(samples[a..b].Average(s => (double)s * s));
    }
}
