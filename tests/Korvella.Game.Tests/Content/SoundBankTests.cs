/*
 * Checks the game's generated sounds: when a bank makes them, that their samples are clean at the
 * edges and in range, and that they export as wave files. Most tests read one bank shared through
 * the class fixture, since making the music is slow; those about timing or repeatability create
 * their own and compare it with the shared one. Peak and Rms reduce sample ranges to single
 * numbers for the loudness checks.
 */
using System.Buffers.Binary;
using Korvella.Engine.Audio;
using Korvella.Game.Content;

namespace Korvella.Game.Tests.Content;

public sealed class SoundBankTests : IClassFixture<SoundBankTests.Bank>
{
    /// <summary>
    /// Whole-number division: 44100 a second gives 44, so windows built from it are slightly
    /// shorter than their name in milliseconds.
    /// </summary>
    private const int SamplesPerMillisecond = SoundBank.SampleRate / 1000;

    private readonly SoundBank _bank;

    public SoundBankTests(Bank bank)
    {
        _bank = bank.Sounds;
    }

    public static TheoryData<string> AllClips => new(SoundBank.Names);

    /// <summary>
    /// The music is left out because it loops and so need not begin and end in silence as the
    /// others must.
    /// </summary>
    public static TheoryData<string> OneShots => new(SoundBank.Names.Where(n => n != nameof(SoundBank.Music)));

    [Fact]
    public async Task A_bank_that_waits_for_the_first_frame_hands_out_clips_and_makes_them_all_after_it()
    {
        // Plays the part of the first frame: the bank gets its task and may not start work until
        // SetResult is called.
        var firstFrame = new TaskCompletionSource();
        var bank = new SoundBank(firstFrame.Task);
        var music = bank.Music;
        Assert.Equal(nameof(SoundBank.Music), music.Name);
        // Gives a bank that ignored the task some time to begin, so the two checks below have
        // something to catch.
        await Task.Delay(TimeSpan.FromMilliseconds(200));
        Assert.False(bank.AllMade.IsCompleted, "the clips were made before the first frame");
        Assert.False(music.IsReady);

        firstFrame.SetResult();
        // The delay is a time limit: if it wins, made is not AllMade and the test fails with a
        // message instead of hanging.
        var made = await Task.WhenAny(bank.AllMade, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(made == bank.AllMade, "the clips were not made after the first frame");
        Assert.All(bank.All, clip => Assert.True(clip.IsReady, clip.Name));
        Assert.Equal(_bank.Music.ToFloats(), music.ToFloats());
    }

    [Fact]
    public async Task A_bank_without_a_sound_device_makes_the_one_shots_and_leaves_the_music_to_whoever_reads_it()
    {
        var bank = new SoundBank(Task.CompletedTask, audible: false);
        var made = await Task.WhenAny(bank.AllMade, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(made == bank.AllMade, "the clips were not made");
        Assert.All(bank.All.Where(c => c.Name != nameof(SoundBank.Music)), clip => Assert.True(clip.IsReady, clip.Name));
        // Must come before the samples are read: AllMade finishes without the music, and it is the
        // ToFloats call on the next line that gets it made.
        Assert.False(bank.Music.IsReady);
        Assert.Equal(_bank.Music.ToFloats(), bank.Music.ToFloats());
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_audible_and_never_leaves_full_scale(string name)
    {
        var clip = _bank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.NotEmpty(clip.ToFloats());
        // IsFinite is checked as well as the range, so a NaN or infinity is reported with its
        // value.
        Assert.All(clip.ToFloats(), s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f, $"sample {s}"));
        Assert.True(Peak(clip.ToFloats()) > 0.1, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_rises_from_silence_and_fades_out_instead_of_being_cut(string name)
    {
        var samples = _bank.Get(name).ToFloats();
        // Eight samples are under 0.2 ms, so a note may still rise quickly, but a jump from
        // nothing, heard as a click, is caught.
        Assert.True(Peak(samples.AsSpan(0, 8)) < 0.01, "starts with a step");
        // The last 88 samples, about 2 ms, must already be nearly silent.
        Assert.True(Peak(samples.AsSpan(samples.Length - 2 * SamplesPerMillisecond)) < 0.01, "ends with a step");
        Assert.True(Math.Abs(samples[^1]) < 1e-3);
    }

    [Fact]
    public void Music_is_a_quiet_loop_of_the_right_length()
    {
        var music = _bank.Music;
        Assert.InRange(music.Length, 16, 24);
        // About -12 dBFS at its loudest, so it sits under the effects.
        Assert.InRange(20 * Math.Log10(Peak(music.ToFloats())), -14, -10);
    }

    [Fact]
    public void Music_end_runs_into_its_start_without_a_step_or_a_gap()
    {
        var s = _bank.Music.ToFloats();
        Assert.True(Math.Abs(s[0]) < 0.005 && Math.Abs(s[^1]) < 0.005, "the loop does not start at a zero crossing");

        // The step over the join is no bigger than the steps the music makes anyway.
        var steps = new double[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        // Sorted to reach the median step in the middle. The jump from last sample to first may be
        // four times that, and 1e-4 keeps the limit above zero.
        Array.Sort(steps);
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[steps.Length / 2] * 4 + 1e-4, "a step at the loop point");

        // Ringing notes carry on over the loop point: it does not fade to silence and start again.
        var window = 100 * SamplesPerMillisecond;
        var whole = Rms(s);
        Assert.True(Rms(s.AsSpan(s.Length - window)) > whole / 5, "the music dies away before the loop point");
        Assert.True(Rms(s.AsSpan(0, window)) > whole / 5, "the music swells in after the loop point");
    }

    [Fact]
    public void Two_banks_make_the_same_samples()
    {
        // Compares raw samples for equality, so any chance in making them has to repeat exactly
        // from one bank to the next.
        var other = new SoundBank();
        foreach (var name in SoundBank.Names)
            Assert.True(_bank.Get(name).Pcm.AsSpan().SequenceEqual(other.Get(name).Pcm), name);
    }

    [Fact]
    public void Export_writes_every_clip_as_a_16_bit_mono_wave()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-sounds-").FullName;
        try
        {
            var paths = _bank.ExportWav(folder);
            // Compares order too: the paths must come back in the order of Names.
            Assert.Equal(SoundBank.Names.Select(n => n + ".wav"), paths.Select(Path.GetFileName));
            foreach (var path in paths)
            {
                var bytes = File.ReadAllBytes(path);
                var clip = _bank.Get(Path.GetFileNameWithoutExtension(path));
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
                Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
                // Fixed positions in a plain 44-byte wave header: channels at 22, sample rate at
                // 24 and data size at 40. The size is in bytes, two for each 16-bit sample.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
                Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
                Assert.Equal(clip.Pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Unknown_clip_name_is_reported_with_the_names_that_exist()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _bank.Get("Fanfare"));
        Assert.Contains("Fanfare", error.Message);
        Assert.Contains(nameof(SoundBank.DiceRattle), error.Message);
    }

    /// <summary>
    /// Largest distance from zero in either direction; an empty span gives 0.
    /// </summary>
    private static double Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0.0;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Each product is taken as a double so that long clips keep their precision. The span must not
    /// be empty, as 0 / 0 would give NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
            sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>One bank for the class: the music takes a moment to make.</summary>
    public sealed class Bank
    {
        public SoundBank Sounds { get; } = new();
    }
}
