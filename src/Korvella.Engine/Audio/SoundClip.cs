namespace Korvella.Engine.Audio;

/// <summary>Mono 32-bit float samples at a sample rate; the game generates its clips at start-up.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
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
