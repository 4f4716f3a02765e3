using Korvella.Engine.Audio;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. Each clip is loaded once; every voice plays an alias of it, so the
/// same clip overlaps itself. A voice holds its alias only while it plays: one-shot voices nobody
/// keeps free their native side when they finish.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> _clips = [];
    private readonly List<RaylibVoice> _live = [];

    public bool HasDevice => true;

    public IVoice CreateVoice(SoundClip clip) => new RaylibVoice(this, clip);

    /// <summary>The clip's sound, loaded on first use.</summary>
    internal Sound SoundOf(SoundClip clip)
    {
        if (clip.BackendHandle is LoadedClip loaded && loaded.Owner == this)
            return loaded.Sound;
        var pcm = clip.Pcm;
        Sound sound;
        unsafe
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16,
                    Channels = 1, Data = data,
                };
                // Raylib copies the samples into its own buffer.
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }

        _clips.Add(sound);
        clip.BackendHandle = new LoadedClip(this, sound);
        return sound;
    }

    internal void Started(RaylibVoice voice)
    {
        if (!_live.Contains(voice))
            _live.Add(voice);
    }

    internal void Released(RaylibVoice voice) => _live.Remove(voice);

    /// <summary>Once a frame: loops restart, finished voices let go of their alias.</summary>
    public void Tick()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
            _live[i].Update();
    }

    public void Dispose()
    {
        foreach (var voice in _live.ToArray())
            voice.Dispose();
        foreach (var sound in _clips)
            Raylib.UnloadSound(sound);
        _clips.Clear();
    }

    private sealed record LoadedClip(RaylibAudio Owner, Sound Sound);
}
