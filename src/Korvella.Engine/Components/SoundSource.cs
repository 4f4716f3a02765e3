/*
 * Keeps one reusable voice for the clip: the first Play creates it, later ones restart it, and a
 * new clip or destruction disposes it. Enabling fetches the app's mixer and registers with it, so
 * playing does nothing before that. Each voice gets this source's volume times the mixer's master
 * volume.
 */
using Korvella.Engine.Audio;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>Plays one clip on the app's mixer, under its master volume.</summary>
public sealed class SoundSource : Component
{
    private SoundClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private AudioMixer? _mixer;

    internal IVoice? Voice { get; private set; }

    public bool PlayOnAwake { get; set; }

    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            // The voice is bound to the old clip, so it goes; the next Play creates one for the
            // new clip.
            Voice?.Dispose();
            Voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (Voice != null)
                Voice.Loop = value;
        }
    }

    public bool IsPlaying => Voice?.IsPlaying ?? false;

    public void Play()
    {
        if (!IsActiveAndEnabled || _clip == null || _mixer == null)
            return;
        Voice ??= _mixer.Backend.CreateVoice(_clip);
        Voice.Loop = _loop;
        ApplyVolume();
        Voice.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once without changing this source's own clip.</summary>
    public void PlayOneShot(SoundClip clip)
    {
        if (!IsActiveAndEnabled || _mixer == null)
            return;
        // This voice is not stored, so Stop, Pause and later volume changes do not reach it.
        var voice = _mixer.Backend.CreateVoice(clip);
        voice.SetVolume(_volume * _mixer.MasterVolume);
        voice.Play();
    }

    public void Stop() => Voice?.Stop();
    public void Pause() => Voice?.Pause();
    public void UnPause() => Voice?.Resume();

    /// <summary>
    /// A volume of 0.5 under a master of 0.8 gives 0.4; without a mixer the master counts as 1.
    /// </summary>
    internal void ApplyVolume() => Voice?.SetVolume(_volume * (_mixer?.MasterVolume ?? 1f));

    protected override void OnEnable()
    {
        // Must come before Play, which returns early while the mixer is null.
        _mixer = App.Audio;
        _mixer.Register(this);
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable()
    {
        Voice?.Stop();
        _mixer?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        Voice?.Dispose();
        Voice = null;
    }
}
