/*
 * Builds one sound source per clip when the component starts and offers them through static
 * getters, so callers need no reference to the component. Start passes each clip to AddAudio and
 * stores the result in a shared array, which the getters read by fixed index. A getter gives null
 * until a Start has filled its slot.
 */
using Korvella.Engine;
using Korvella.Engine.Audio;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>The local board's sound registry: six sources made at creation, all at volume 0.</summary>
public sealed class LocalSounds : Component
{
    private static readonly AppLocal<SoundSource?[]> Sources = new(() => new SoundSource?[6]);

    public SoundClip? ButtonClip { get; init; }
    public SoundClip? CaptureClip { get; init; }
    public SoundClip? DiceClip { get; init; }
    public SoundClip? WinClip { get; init; }
    public SoundClip? SafeHouseClip { get; init; }
    public SoundClip? TurnClip { get; init; }

    public static SoundSource? ButtonAudioSource => Sources.Value[0];
    public static SoundSource? DismissalAudioSource => Sources.Value[1];
    public static SoundSource? DiceAudioSource => Sources.Value[2];
    public static SoundSource? WinAudioSource => Sources.Value[3];
    public static SoundSource? SafeHouseAudioSource => Sources.Value[4];
    public static SoundSource? PlayerAudioSource => Sources.Value[5];

    /// <summary>Adds a source to this object. Its volume is 0 whatever is asked: the registry plays silently.</summary>
    public SoundSource AddAudio(SoundClip? clip, bool playOnAwake, bool loop, float volume)
    {
        _ = volume;
        var source = new SoundSource { Clip = clip, PlayOnAwake = playOnAwake, Loop = loop };
        Node.AddComponent(source);
        source.Volume = 0f;
        return source;
    }

    protected override void Start()
    {
        // The order must match the getters' indexes: CaptureClip, second here, comes out as
        // DismissalAudioSource at 1, and TurnClip, sixth, as PlayerAudioSource at 5.
        SoundClip?[] clips = [ButtonClip, CaptureClip, DiceClip, WinClip, SafeHouseClip, TurnClip];
        var sources = Sources.Value;
        // A clip left null still gets a source, so its slot is filled too.
        for (var i = 0; i < clips.Length; i++)
            sources[i] = AddAudio(clips[i], false, false, 1f);
    }
}
