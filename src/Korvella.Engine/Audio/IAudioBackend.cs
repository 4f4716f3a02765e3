namespace Korvella.Engine.Audio;

/// <summary>One playing instance of a clip.</summary>
public interface IVoice
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    bool Loop { get; set; }

    /// <summary>Effective volume, master volume already applied.</summary>
    void SetVolume(float volume);

    /// <summary>Called once per frame (looping, finished voices).</summary>
    void Update();

    void Dispose();
}

/// <summary>The sound output of a backend. A backend without a device returns silent voices.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
    IVoice CreateVoice(SoundClip clip);
}
