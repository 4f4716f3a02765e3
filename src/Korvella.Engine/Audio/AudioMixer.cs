/*
 * Holds the backend and the registered sound sources, and passes volume changes and updates on to
 * those sources.
 */
using Korvella.Engine.Components;

namespace Korvella.Engine.Audio;

/// <summary>The app's sound output: a master volume over every sound source.</summary>
public sealed class AudioMixer
{
    private readonly List<SoundSource> _sources = [];
    private float _masterVolume = 1f;

    internal AudioMixer(IAudioBackend backend)
    {
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            // The field is set before this loop, so a source that reads MasterVolume in
            // ApplyVolume gets the clamped value.
            foreach (var source in _sources)
                source.ApplyVolume();
        }
    }

    public IReadOnlyList<SoundSource> Sources => _sources;

    internal void Register(SoundSource source) => _sources.Add(source);
    internal void Unregister(SoundSource source) => _sources.Remove(source);

    internal void Update()
    {
        // A source without a voice is skipped; the list must not change during the loop, or the
        // enumerator throws.
        foreach (var source in _sources)
            source.Voice?.Update();
    }
}
