/*
 * Synthesises the short one-shot cues of the bank. A maker creates a ClipBuilder of fixed length,
 * mixes tones and noise bursts into it, and has Build scale the loudest sample to a given peak, so
 * the gains inside a maker only balance its layers while the peak sets the cue's level. Makers run
 * when a clip's samples are first read, often on the background thread; they share only the
 * partial sets, which they just read, so their order is free. A one-shot buffer drops samples past
 * its end, so start plus duration must fit the clip length or a release is cut short.
 */
using Korvella.Engine.Audio;

namespace Korvella.Game.Content;

public sealed partial class SoundBank
{
    // A small block of hard wood: the overtones sit off the harmonic series and die fast.
    private static readonly Partial[] Wood = [new(1, 1), new(2.71, 0.35, 0.5), new(5.13, 0.12, 0.3)];

    // Bright but round, for the short melodic cues.
    private static readonly Partial[] Bright =
        [new(1, 1), new(2, 0.45, 0.7), new(3, 0.22, 0.5), new(4, 0.1, 0.4)];

    // A brass-like tone whose top dulls as it rings.
    private static readonly Partial[] Horn =
    [
        new(1, 1), new(2, 0.6, 0.8), new(3, 0.42, 0.65), new(4, 0.3, 0.55), new(5, 0.2, 0.45),
        new(6, 0.12, 0.4), new(7, 0.07, 0.35),
    ];

    // A small bell: a hum an octave down and the non-harmonic partials that make it a bell.
    private static readonly Partial[] Bell =
        [new(0.5, 0.2, 1.4), new(1, 1), new(2, 0.45, 0.6), new(2.76, 0.28, 0.45), new(5.4, 0.1, 0.25)];

    // The seeds only fix the noise so every bank sounds the same; their values mean nothing.
    private static SoundClip MakeDiceRattle()
    {
        var clip = new ClipBuilder(0.62);
        var random = new Random(7001);
        // The die bounces lower and quicker each time until it settles: gaps and loudness shrink together.
        var t = 0.005;
        var gap = 0.1;
        var loudness = 1.0;
        // Stops after 14 hits or once a hit would start at 0.5 s or later. The longest layer lasts
        // 0.06 s, so even the latest hit fits the 0.62 s clip.
        for (var hit = 0; hit < 14 && t < 0.5; hit++)
        {
            // One generator supplies the pitch, the band centre, the burst's samples and the next
            // gap, in that order. Noise draws once per sample (1102 times for 0.025 s), so
            // changing its duration or the call order alters the hits that follow.
            var body = 700 + random.NextDouble() * 700;
            clip.Noise(t, 0.025, loudness, new Envelope(0.0006, 0.004, 0.006), random,
                2400 + random.NextDouble() * 2200, 2.2);
            clip.Tone(t, 0.04, body, 0.35 * loudness, new Envelope(0.0008, 0.007, 0.01), Wood, endHz: body * 0.97);
            if (hit < 3)
                clip.Tone(t, 0.06, 170, 0.3 * loudness, new Envelope(0.002, 0.015, 0.02));
            // The 14 ms floor keeps late hits apart: by the ninth hit the gap is about 0.0111 s,
            // and even times 1.2 that is only 0.0134 s, so the floor decides from there on.
            t += Math.Max(gap * (0.8 + 0.4 * random.NextDouble()), 0.014);
            gap *= 0.76;
            loudness *= 0.84;
        }

        return clip.Build(nameof(DiceRattle), 0.7);
    }

    private static SoundClip MakePawnStep()
    {
        var clip = new ClipBuilder(0.08);
        clip.Tone(0, 0.08, 540, 1, new Envelope(0.0015, 0.012, 0.02), Wood, endHz: 400);
        clip.Noise(0, 0.012, 0.2, new Envelope(0.0005, 0.002, 0.004), new Random(7002), 2500, 1);
        return clip.Build(nameof(PawnStep), 0.45);
    }

    private static SoundClip MakeCapture()
    {
        var clip = new ClipBuilder(0.42);
        clip.Tone(0, 0.4, 440, 1, new Envelope(0.004, 0.12, 0.08),
            [new(1, 1), new(2, 0.3, 0.6), new(3, 0.12, 0.4)], endHz: 85);
        // The band centre glides exponentially like the pitch, so halfway through it sits near 980
        // Hz, the geometric mean of 3200 and 300.
        clip.Noise(0, 0.4, 0.7, new Envelope(0.03, 0.14, 0.12), new Random(7003), 3200, 1.2, endBandHz: 300);
        return clip.Build(nameof(Capture), 0.7);
    }

    private static SoundClip MakeArrivalHome()
    {
        var clip = new ClipBuilder(0.55);
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.065;
            var last = i == notes.Length - 1;
            // Each note lasts to the clip's end, the first 0.55 s and the fifth 0.29 s, so all
            // five release together.
            clip.Tone(start, 0.55 - start, ClipBuilder.Hz(notes[i]), last ? 0.9 : 0.7,
                new Envelope(0.003, last ? 0.15 : 0.08, 0.08), Bright);
        }

        return clip.Build(nameof(ArrivalHome), 0.65);
    }

    private static SoundClip MakeWin()
    {
        var clip = new ClipBuilder(1.6);
        // Three quick pickup notes, then a held major chord with a soft drum under it.
        (double At, int Note)[] pickups = [(0, 67), (0.13, 72), (0.26, 76)];
        // Pickups overlap by 0.03 s, and the third ends at 0.42 s, just as the chord completes its
        // 0.02 s rise.
        foreach (var (at, note) in pickups)
            clip.Tone(at, 0.16, ClipBuilder.Hz(note), 0.8, new Envelope(0.012, 0.2, 0.05), Horn);
        const double chordAt = 0.4;
        foreach (var note in (int[])[60, 67, 72, 76, 79])
            clip.Tone(chordAt, 1.6 - chordAt, ClipBuilder.Hz(note), note == 79 ? 0.8 : 0.45,
                new Envelope(0.02, 0.9, 0.45), Horn, vibratoHz: 5.5, vibratoDepth: 0.003);
        clip.Tone(chordAt, 0.5, 110, 0.9, new Envelope(0.003, 0.12, 0.15), endHz: 70);
        foreach (var (at, note) in ((double, int)[])[(0.55, 96), (0.7, 91), (0.85, 100)])
            clip.Tone(at, 0.6, ClipBuilder.Hz(note), 0.12, new Envelope(0.002, 0.15, 0.2), Bell);
        return clip.Build(nameof(Win), 0.7);
    }

    private static SoundClip MakeTurnStart()
    {
        var clip = new ClipBuilder(0.8);
        clip.Tone(0, 0.6, ClipBuilder.Hz(76), 0.8, new Envelope(0.004, 0.3, 0.2), Bell);
        // Enters while the first bell still rings and ends exactly at 0.8 s, the clip's length.
        clip.Tone(0.14, 0.66, ClipBuilder.Hz(81), 1, new Envelope(0.004, 0.35, 0.25), Bell);
        return clip.Build(nameof(TurnStart), 0.5);
    }

    private static SoundClip MakeLowTime()
    {
        var clip = new ClipBuilder(0.4);
        Partial[] beep = [new(1, 1), new(2, 0.15, 0.6)];
        clip.Tone(0, 0.09, 1320, 1, new Envelope(0.003, 0.03, 0.03), beep);
        clip.Tone(0.22, 0.09, 990, 1, new Envelope(0.003, 0.03, 0.03), beep);
        return clip.Build(nameof(LowTime), 0.55);
    }

    private static SoundClip MakeButtonClick()
    {
        var clip = new ClipBuilder(0.05);
        // The 1 ms attack is shorter than the 2 ms edge fade Build applies, so that fade also
        // softens the click's start.
        clip.Tone(0, 0.045, 1700, 1, new Envelope(0.001, 0.006, 0.012), Wood, endHz: 1350);
        clip.Noise(0, 0.01, 0.25, new Envelope(0.0005, 0.0015, 0.004), new Random(7008), 4500, 0.8);
        return clip.Build(nameof(ButtonClick), 0.35);
    }

    private static SoundClip MakePlayerJoined() => Blip(nameof(PlayerJoined), 520, 1040);

    private static SoundClip MakePlayerLeft() => Blip(nameof(PlayerLeft), 1040, 520);

    /// <summary>
    /// The order of the two pitches decides the direction: 520 to 1040 rises an octave, the reverse
    /// falls one.
    /// </summary>
    private static SoundClip Blip(string name, double fromHz, double toHz)
    {
        var clip = new ClipBuilder(0.22);
        clip.Tone(0, 0.2, fromHz, 1, new Envelope(0.008, 0.1, 0.06), [new(1, 1), new(2, 0.18, 0.6)], endHz: toHz);
        return clip.Build(name, 0.5);
    }

    private static SoundClip MakeSafeHouse()
    {
        var clip = new ClipBuilder(1.0);
        clip.Tone(0, 1.0, ClipBuilder.Hz(79), 1, new Envelope(0.003, 0.32, 0.35), Bell);
        return clip.Build(nameof(SafeHouse), 0.5);
    }

    private static SoundClip MakeCaptureKnock()
    {
        var clip = new ClipBuilder(0.34);
        // A dull knock as the pawn is hit, then a bright whistle falling away as it flies back to its base.
        clip.Tone(0, 0.08, 230, 1, new Envelope(0.001, 0.025, 0.03), Wood, endHz: 150);
        clip.Noise(0, 0.03, 0.45, new Envelope(0.0005, 0.006, 0.01), new Random(7012), 2600, 1.4);
        // Starts while the knock is still sounding and ends at 0.335 s, just inside the 0.34 s
        // clip.
        clip.Tone(0.035, 0.3, 1300, 0.5, new Envelope(0.004, 0.11, 0.1), Bright, endHz: 380);
        return clip.Build(nameof(CaptureKnock), 0.6);
    }
}
