using Korvella.Engine.Audio;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Audio;

/// <summary>One playing instance of a clip: an alias of the clip's sound while it plays.</summary>
internal sealed class RaylibVoice(RaylibAudio audio, SoundClip clip) : IVoice
{
    private Sound? _alias;
    private bool _wanted;
    private bool _paused;
    private bool _waiting;
    private float _volume = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying => _waiting
        ? !_paused
        : _alias is { } alias && !_paused && (Loop ? _wanted : (bool)Raylib.IsSoundPlaying(alias));

    public void Play()
    {
        if (_alias == null && !clip.IsReady)
        {
            // The clip is still being made: it starts in the first frame after it is ready, not
            // holding up this one (the music is asked for before the first screen is drawn).
            _waiting = true;
            _wanted = true;
            _paused = false;
            audio.Started(this);
            return;
        }

        _waiting = false;
        var alias = _alias ??= Raylib.LoadSoundAlias(audio.SoundOf(clip));
        Raylib.SetSoundVolume(alias, _volume);
        Raylib.StopSound(alias);
        Raylib.PlaySound(alias);
        _wanted = true;
        _paused = false;
        audio.Started(this);
    }

    public void Stop()
    {
        if (_waiting)
            audio.Released(this);
        _waiting = false;
        _wanted = false;
        _paused = false;
        Release();
    }

    public void Pause()
    {
        if (_waiting)
            _paused = true;
        if (_alias is not { } alias || !_wanted)
            return;
        Raylib.PauseSound(alias);
        _paused = true;
    }

    public void Resume()
    {
        if (_waiting)
            _paused = false;
        if (_alias is not { } alias || !_paused)
            return;
        Raylib.ResumeSound(alias);
        _paused = false;
    }

    public void SetVolume(float volume)
    {
        _volume = Math.Clamp(volume, 0f, 1f);
        if (_alias is { } alias)
            Raylib.SetSoundVolume(alias, _volume);
    }

    public void Update()
    {
        if (_waiting)
        {
            if (!_paused && clip.IsReady)
                Play();
            return;
        }

        if (_alias is not { } alias || _paused || Raylib.IsSoundPlaying(alias))
            return;
        // Raylib sounds do not loop by themselves: start again the frame after the end.
        if (Loop && _wanted)
            Raylib.PlaySound(alias);
        else
            Release();
    }

    public void Dispose() => Stop();

    private void Release()
    {
        if (_alias is not { } alias)
            return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
        _alias = null;
        audio.Released(this);
    }
}
