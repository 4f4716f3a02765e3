namespace Korvella.Engine.Audio;

/// <summary>
/// Mono 32-bit float samples at a sample rate. The game generates its clips; a clip can be handed out
/// before its samples exist (they are made in the background), and whoever reads them first waits.
/// </summary>
public sealed class SoundClip
{
    private readonly Lazy<float[]> _samples;

    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces once, on first need.</summary>
    public SoundClip(string name, Func<float[]> make, int sampleRate = 44100)
    {
        Name = name;
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples; made now (or waited for) if they are not ready yet.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Whether the samples exist, so that reading them costs nothing.</summary>
    public bool IsReady => _samples.IsValueCreated;

    public int SampleRate { get; }
    public double Length => Samples.Length / (double)SampleRate;

    /// <summary>Set by the audio backend that loaded it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>16-bit PCM WAV bytes of this clip (for saving, or backends that want a file).</summary>
    public byte[] ToWav()
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var dataBytes = Samples.Length * 2;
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
        foreach (var s in Samples)
            writer.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        writer.Flush();
        return stream.ToArray();
    }
}
