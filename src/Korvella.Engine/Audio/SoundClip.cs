namespace Korvella.Engine.Audio;

/// <summary>
/// Mono samples at a sample rate, kept as 16-bit PCM: what the sound device plays, in half the memory of
/// floats (the music loop alone is seconds of samples). The game generates its clips as floats in [-1, 1];
/// a clip can be handed out before its samples exist (they are made in the background), and whoever reads
/// them first waits.
/// </summary>
public sealed class SoundClip
{
    private readonly Lazy<short[]> _pcm;

    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _pcm = new Lazy<short[]>(ToPcm(samples));
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces once, on first need.</summary>
    public SoundClip(string name, Func<float[]> make, int sampleRate = 44100)
        : this(name, () => ToPcm(make()), sampleRate)
    {
    }

    /// <summary>A clip whose 16-bit samples <paramref name="make"/> produces once, on first need.</summary>
    public SoundClip(string name, Func<short[]> make, int sampleRate = 44100)
    {
        Name = name;
        _pcm = new Lazy<short[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples as 16-bit PCM; made now (or waited for) if they are not ready yet.</summary>
    public short[] Pcm => _pcm.Value;

    /// <summary>Whether the samples exist, so that reading them costs nothing.</summary>
    public bool IsReady => _pcm.IsValueCreated;

    public int SampleRate { get; }
    public double Length => Pcm.Length / (double)SampleRate;

    /// <summary>Set by the audio backend that loaded it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The samples as floats in [-1, 1]: a new array each call, for whoever analyses the sound.</summary>
    public float[] ToFloats()
    {
        var pcm = Pcm;
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
            samples[i] = pcm[i] / (float)short.MaxValue;
        return samples;
    }

    /// <summary>16-bit PCM WAV bytes of this clip (for saving, or backends that want a file).</summary>
    public byte[] ToWav()
    {
        var pcm = Pcm;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var dataBytes = pcm.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var s in pcm)
            writer.Write(s);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Floats in [-1, 1] to 16-bit samples; louder ones are clipped, symmetrically.</summary>
    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
