using Korvella.Engine.Audio;

namespace Korvella.Game.Content;

public sealed partial class SoundBank
{
    private const double Beat = 0.6; // 100 beats a minute
    private const int BeatsPerBar = 4;
    private const int BarsPerChord = 2;

    // I - vi - IV - V in C, two bars each: (bass note, pad notes, notes the plucks walk over).
    private static readonly (int Bass, int[] Pad, int[] Pluck)[] Chords =
    [
        (48, [55, 60, 64], [72, 76, 79, 84]),
        (45, [57, 60, 64], [69, 72, 76, 81]),
        (41, [57, 60, 64], [69, 72, 76, 77]),
        (43, [55, 59, 62], [71, 74, 79, 83]),
    ];

    // Which pluck note sounds on each eighth of a chord's two bars; -1 rests so the figure breathes.
    private static readonly int[] PluckFigure = [0, 2, 1, 2, 3, 2, 1, -1, 0, 2, 1, 2, -1, 2, 3, -1];

    // The tune over the eight bars: (beat, note, beats held). All notes belong to the chord under them or
    // pass between two that do.
    private static readonly (double Beat, int Note, double Beats)[] Tune =
    [
        (0, 79, 2), (2, 76, 1.5), (3.5, 74, 0.5), (4, 76, 2), (6, 72, 2),
        (8, 72, 2), (10, 76, 1.5), (11.5, 79, 0.5), (12, 76, 2), (14, 72, 2),
        (16, 69, 2), (18, 72, 1.5), (19.5, 76, 0.5), (20, 74, 2), (22, 72, 2),
        (24, 71, 2), (26, 74, 1.5), (27.5, 79, 0.5), (28, 74, 4),
    ];

    // Soft, nearly pure tones: a pad with a slowly beating second voice, a mellow pluck and a music-box tune.
    private static readonly Partial[] Pad = [new(1, 0.6), new(1.003, 0.4), new(2, 0.08)];
    private static readonly Partial[] Pluck = [new(1, 1), new(2, 0.3, 0.5), new(3, 0.1, 0.35), new(4, 0.04, 0.25)];
    private static readonly Partial[] MusicBox = [new(1, 1), new(2, 0.2, 0.5), new(3, 0.06, 0.3)];
    private static readonly Partial[] Bass = [new(1, 1), new(2, 0.25, 0.6), new(3, 0.06, 0.4)];

    private static SoundClip MakeMusic()
    {
        var chordLength = Beat * BeatsPerBar * BarsPerChord;
        var music = new ClipBuilder(chordLength * Chords.Length, loop: true);
        var random = new Random(7012);

        for (var c = 0; c < Chords.Length; c++)
        {
            var (bass, pad, pluck) = Chords[c];
            var at = c * chordLength;

            // Each pad chord swells in across the change and fades out across the next one.
            foreach (var note in pad)
                music.Tone(at - 0.3, chordLength + 0.6, ClipBuilder.Hz(note), 0.05, new Envelope(0.6, 14, 0.6), Pad);

            for (var half = 0; half < BeatsPerBar * BarsPerChord / 2; half++)
                music.Tone(at + half * 2 * Beat, 1.15, ClipBuilder.Hz(bass), half % 2 == 0 ? 0.14 : 0.1,
                    new Envelope(0.012, 0.5, 0.25), Bass);

            for (var eighth = 0; eighth < PluckFigure.Length; eighth++)
            {
                if (PluckFigure[eighth] < 0)
                    continue;
                var accent = eighth % 4 == 0 ? 1.0 : eighth % 2 == 0 ? 0.75 : 0.6;
                music.Tone(at + eighth * Beat / 2, 0.9, ClipBuilder.Hz(pluck[PluckFigure[eighth]]), 0.035 * accent,
                    new Envelope(0.003, 0.22, 0.12), Pluck);
            }
        }

        foreach (var (beat, note, beats) in Tune)
            music.Tone(beat * Beat, beats * Beat + 0.5, ClipBuilder.Hz(note), 0.06,
                new Envelope(0.006, 0.7, 0.35), MusicBox, vibratoHz: 4.8, vibratoDepth: 0.002);

        // A light pulse: a soft low thump on beats one and three, a brushed shaker on the off-beats.
        var beatsInLoop = Chords.Length * BarsPerChord * BeatsPerBar;
        for (var beat = 0; beat < beatsInLoop; beat++)
        {
            if (beat % 2 == 0)
                music.Tone(beat * Beat, 0.3, 110, beat % 4 == 0 ? 0.12 : 0.08, new Envelope(0.004, 0.07, 0.1),
                    endHz: 60);
            music.Noise((beat + 0.5) * Beat, 0.06, 0.06, new Envelope(0.004, 0.014, 0.03), random, 7500, 0.9);
            music.Noise(beat * Beat, 0.04, 0.025, new Envelope(0.003, 0.01, 0.02), random, 8500, 0.9);
        }

        return music.Build(nameof(Music), 0.25);
    }
}
