using System.Numerics;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Components;

/// <summary>
/// A named animation of a node's position, scale, rotation and alpha by keyframes. Values between
/// keyframes are blended with the easing of the later keyframe. A track left empty is not touched.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>
    /// A looping flourish that tells nothing the still screen does not (a title that bobs, a glow that
    /// breathes): while the app dozes (<see cref="App.IsDozing"/>) it plays to the end of its round and
    /// holds its first pose, so that the window can rest; it plays on when input comes.
    /// </summary>
    public bool Ambient { get; init; }

    public List<Keyframe<Vector2>> PositionKeys { get; } = [];
    public List<Keyframe<Vector2>> ScaleKeys { get; } = [];
    public List<Keyframe<float>> RotationKeys { get; } = [];
    public List<Keyframe<float>> AlphaKeys { get; } = [];

    /// <summary>
    /// Tracks ending at 0.5 and 0.8 give 0.8. An empty track yields a default key with time 0, so a
    /// clip without keys lasts 0.
    /// </summary>
    public float Duration =>
        new[] { PositionKeys.LastOrDefault().Time, ScaleKeys.LastOrDefault().Time, RotationKeys.LastOrDefault().Time,
            AlphaKeys.LastOrDefault().Time }.Max();

    public AnimationClip Position(float time, Vector2 value, Ease ease = Ease.Linear) =>
        Add(PositionKeys, time, value, ease);

    public AnimationClip Scale(float time, Vector2 value, Ease ease = Ease.Linear) => Add(ScaleKeys, time, value, ease);
    public AnimationClip Scale(float time, float value, Ease ease = Ease.Linear) => Scale(time, new Vector2(value), ease);
    public AnimationClip Rotation(float time, float degrees, Ease ease = Ease.Linear) =>
        Add(RotationKeys, time, degrees, ease);

    public AnimationClip Alpha(float time, float value, Ease ease = Ease.Linear) => Add(AlphaKeys, time, value, ease);

    private AnimationClip Add<T>(List<Keyframe<T>> keys, float time, T value, Ease ease)
    {
        keys.Add(new Keyframe<T>(time, value, ease));
        // Lets keys be added in any time order; the sort is not stable, so keys with equal times
        // have no guaranteed order.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>
    /// Needs at least one key, which Animator checks first; a time outside the track gets the first
    /// or last value.
    /// </summary>
    internal static T Sample<T>(List<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                // Keys at 1 and 3 sampled at 1.5 give t = 0.25, which the later key's easing then
                // shapes.
                var t = span <= 0 ? 1f : (time - a.Time) / span;
                return lerp(a.Value, b.Value, Easing.Apply(b.Ease, t));
            }
        }

        return keys[^1].Value;
    }
}

public readonly record struct Keyframe<T>(float Time, T Value, Ease Ease);
