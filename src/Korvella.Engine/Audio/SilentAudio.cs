namespace Korvella.Engine.Audio;

/// <summary>
/// Audio for apps without a sound device (tests, a machine with no card): voices keep their state
/// and finish after the clip's length on the app's clock, so game code behaves the same.
/// </summary>
public sealed class SilentAudio(Func<double> now) : IAudioBackend
{
    public bool HasDevice => false;

    /// <summary>Every clip started, in order, for tests that listen.</summary>
    public List<string> Played { get; } = [];

    public IVoice CreateVoice(SoundClip clip) => new SilentVoice(this, clip, now);

    private sealed class SilentVoice(SilentAudio owner, SoundClip clip, Func<double> now) : IVoice
    {
        private double _endsAt = double.NegativeInfinity;
        private double _pausedLeft;

        public bool Loop { get; set; }
        public bool IsPlaying => Loop ? _endsAt > double.NegativeInfinity : now() < _endsAt;
        public float Volume { get; private set; } = 1;

        public void Play()
        {
            // A loop has no end, so its clip's length (maybe still being made) is not waited for.
            _endsAt = Loop ? double.PositiveInfinity : now() + clip.Length;
            owner.Played.Add(clip.Name);
        }

        public void Stop() => _endsAt = double.NegativeInfinity;

        public void Pause()
        {
            _pausedLeft = Math.Max(0, _endsAt - now());
            _endsAt = double.NegativeInfinity;
        }

        public void Resume() => _endsAt = now() + _pausedLeft;
        public void SetVolume(float volume) => Volume = volume;
        public void Update() { }
        public void Dispose() => Stop();
    }
}
