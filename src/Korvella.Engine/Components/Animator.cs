using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>
/// Plays named clips on its node. A clip plays from its start; when a non-looping clip ends the
/// end listeners run with its name. Bool parameters can start clips through declared transitions,
/// and triggers through declared trigger clips.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = [];
    private readonly Dictionary<string, bool> _bools = [];
    private readonly Dictionary<(string, bool), string> _boolTransitions = [];
    private readonly Dictionary<string, string> _triggers = [];
    private readonly List<Action<string>> _endListeners = [];
    private float _time;
    private bool _dozing;

    public float Speed { get; set; } = 1f;
    public AnimationClip? Current { get; private set; }
    public bool IsPlaying => Current != null;

    public Animator AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    /// <summary>When the bool parameter is set to <paramref name="value"/>, the clip plays.</summary>
    public Animator OnBool(string parameter, bool value, string clip)
    {
        _boolTransitions[(parameter, value)] = clip;
        return this;
    }

    public Animator OnTrigger(string trigger, string clip)
    {
        _triggers[trigger] = clip;
        return this;
    }

    public void AddEndListener(Action<string> listener) => _endListeners.Add(listener);

    public void Play(string clipName)
    {
        if (!_clips.TryGetValue(clipName, out var clip))
            throw new KeyNotFoundException($"Animator on '{Node.Name}' has no clip '{clipName}'.");
        Current = clip;
        _time = 0;
        _dozing = false;
        Apply(clip, 0);
    }

    public void Stop() => Current = null;

    public void SetBool(string parameter, bool value)
    {
        var changed = !_bools.TryGetValue(parameter, out var old) || old != value;
        _bools[parameter] = value;
        if (changed && _boolTransitions.TryGetValue((parameter, value), out var clip))
            Play(clip);
    }

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var clip))
            Play(clip);
    }

    protected override void Update(float deltaTime)
    {
        if (Current is not { } clip)
            return;
        var before = _time;
        _time += deltaTime * Speed;
        var duration = clip.Duration;
        if (clip.Loop)
        {
            if (clip.Ambient && App.IsDozing && Doze(clip, duration, before))
                return;
            _dozing = false;
            // A looping clip never ends, not even a single pose of no length.
            Apply(clip, duration > 0 ? _time % duration : 0);
            return;
        }

        if (_time < duration)
        {
            Apply(clip, _time);
            return;
        }

        Apply(clip, duration);
        Current = null;
        foreach (var listener in _endListeners.ToArray())
            listener(clip.Name);
    }

    /// <summary>
    /// An ambient loop while the app dozes: true once its round is over, when it holds its first pose (from
    /// which it plays on when the app wakes); false while it finishes the round.
    /// </summary>
    private bool Doze(AnimationClip clip, float duration, float before)
    {
        // The round this frame is in is still playing: the loop has not come round to its start yet.
        if (!_dozing && duration > 0 && MathF.Floor(_time / duration) == MathF.Floor(before / duration))
            return false;
        if (!_dozing)
            Apply(clip, 0);
        _dozing = true;
        _time = 0;
        return true;
    }

    private void Apply(AnimationClip clip, float time)
    {
        if (clip.PositionKeys.Count > 0)
            Node.Position = AnimationClip.Sample(clip.PositionKeys, time, Vector2.Lerp);
        if (clip.ScaleKeys.Count > 0)
            Node.Scale = AnimationClip.Sample(clip.ScaleKeys, time, Vector2.Lerp);
        if (clip.RotationKeys.Count > 0)
            Node.Rotation = AnimationClip.Sample(clip.RotationKeys, time, float.Lerp);
        if (clip.AlphaKeys.Count > 0)
            Node.Alpha = AnimationClip.Sample(clip.AlphaKeys, time, float.Lerp);
    }
}
