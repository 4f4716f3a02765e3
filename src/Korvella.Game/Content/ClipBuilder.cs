using System.Buffers;
using System.Runtime.CompilerServices;
using Korvella.Engine.Audio;

namespace Korvella.Game.Content;

/// <summary>
/// A buffer that generated tones and noise bursts are mixed into. A looping buffer wraps whatever rings
/// past its end round to its start, so the loop point sounds like any other moment of the music.
/// </summary>
internal sealed class ClipBuilder
{
    public const int SampleRate = 44100;

    // Short enough to leave every sound's character alone, long enough that the first and last samples
    // are silent whatever was mixed in.
    private const double EdgeFade = 0.002;

    private static readonly Partial[] PureSine = [new(1, 1)];

    private readonly double[] _mix;
    private readonly bool _loop;

    public ClipBuilder(double seconds, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _mix = new double[(int)Math.Round(seconds * SampleRate)];
        _loop = loop;
    }

    public int Length => _mix.Length;

    public static double Hz(double midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12);

    /// <summary>
    /// Adds a tone of <paramref name="partials"/> (a plain sine when none are given) starting at
    /// <paramref name="start"/> seconds, its pitch gliding from <paramref name="hz"/> to
    /// <paramref name="endHz"/> (0: steady) along an exponential curve, with an optional vibrato.
    /// </summary>
    public void Tone(double start, double duration, double hz, double gain, Envelope envelope,
        ReadOnlySpan<Partial> partials = default, double endHz = 0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        if (partials.IsEmpty)
            partials = PureSine;
        var count = (int)(duration * SampleRate);
        if (count <= 0)
            return;
        var index = Wrap((long)Math.Round(start * SampleRate));
        // The decay starts after the rise, so a slow attack still reaches its level.
        var attackSamples = (int)Math.Ceiling(envelope.Attack * SampleRate);
        Span<double> fall = stackalloc double[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            var tau = envelope.Decay * partials[p].DecayScale;
            fall[p] = double.IsPositiveInfinity(tau) ? 1.0 : Math.Exp(-1.0 / (tau * SampleRate));
        }

        if (endHz <= 0 && vibratoDepth <= 0)
            SteadyTone(index, count, hz, gain, envelope, partials, fall, attackSamples);
        else
            BentTone(index, count, hz, gain, envelope, partials, fall, attackSamples, endHz, vibratoHz, vibratoDepth);
    }

    // A steady pitch turns each partial by a fixed angle per sample, so a complex rotation (damped once
    // the decay has begun) replaces the sine. Most of the music is made this way; one partial at a time
    // keeps the rotation in registers.
    private void SteadyTone(long index, int count, double hz, double gain, Envelope envelope,
        ReadOnlySpan<Partial> partials, ReadOnlySpan<double> fall, int attackSamples)
    {
        var voice = ArrayPool<double>.Shared.Rent(count);
        try
        {
            Array.Clear(voice, 0, count);
            var rise = Math.Min(attackSamples, count);
            for (var p = 0; p < partials.Length; p++)
            {
                // A partial above half the sample rate would fold back as a wrong pitch; at exactly half it
                // is silent.
                var angle = 2 * Math.PI * Math.Min(hz * partials[p].Ratio / SampleRate, 0.5);
                var turnRe = Math.Cos(angle);
                var turnIm = Math.Sin(angle);
                var re = partials[p].Gain;
                var im = 0.0;
                for (var i = 0; i < rise; i++)
                {
                    voice[i] += im;
                    (re, im) = (re * turnRe - im * turnIm, re * turnIm + im * turnRe);
                }

                turnRe *= fall[p];
                turnIm *= fall[p];
                for (var i = rise; i < count; i++)
                {
                    voice[i] += im;
                    (re, im) = (re * turnRe - im * turnIm, re * turnIm + im * turnRe);
                }
            }

            MixIn(index, voice.AsSpan(0, count), gain, envelope);
        }
        finally
        {
            ArrayPool<double>.Shared.Return(voice);
        }
    }

    private void BentTone(long index, int count, double hz, double gain, Envelope envelope,
        ReadOnlySpan<Partial> partials, ReadOnlySpan<double> fall, int attackSamples,
        double endHz, double vibratoHz, double vibratoDepth)
    {
        var table = SineTable.Values;
        var voice = ArrayPool<double>.Shared.Rent(count);
        var steps = ArrayPool<double>.Shared.Rent(count);
        try
        {
            // The fundamental's phase step for every sample; each partial takes a multiple of it.
            var glide = endHz > 0 ? Math.Pow(endHz / hz, 1.0 / count) : 1.0;
            var frequency = hz;
            for (var i = 0; i < count; i++)
            {
                var cycles = vibratoHz * i / SampleRate;
                var bend = 1 + vibratoDepth * SineTable.OfPhase(table, cycles - Math.Floor(cycles));
                steps[i] = frequency * bend / SampleRate;
                frequency *= glide;
                voice[i] = 0;
            }

            for (var p = 0; p < partials.Length; p++)
            {
                var ratio = partials[p].Ratio;
                var level = partials[p].Gain;
                var phase = 0.0;
                for (var i = 0; i < count; i++)
                {
                    voice[i] += level * SineTable.OfPhase(table, phase);
                    phase += steps[i] * ratio;
                    if (phase >= 1)
                        phase -= Math.Floor(phase);
                    if (i >= attackSamples)
                        level *= fall[p];
                }
            }

            MixIn(index, voice.AsSpan(0, count), gain, envelope);
        }
        finally
        {
            ArrayPool<double>.Shared.Return(voice);
            ArrayPool<double>.Shared.Return(steps);
        }
    }

    private void MixIn(long index, ReadOnlySpan<double> voice, double gain, Envelope envelope)
    {
        var mix = _mix;
        var duration = voice.Length / (double)SampleRate;
        for (var i = 0; i < voice.Length; i++)
            Put(mix, ref index, gain * envelope.Edges(i / (double)SampleRate, duration) * voice[i]);
    }

    /// <summary>
    /// Adds a burst of white noise through a band-pass filter centred on <paramref name="bandHz"/>, the
    /// centre gliding to <paramref name="endBandHz"/> (0: steady); a low <paramref name="q"/> is a wide band.
    /// </summary>
    public void Noise(double start, double duration, double gain, Envelope envelope, Random random,
        double bandHz, double q, double endBandHz = 0)
    {
        var count = (int)(duration * SampleRate);
        if (count <= 0)
            return;
        var first = (long)Math.Round(start * SampleRate);
        var glide = endBandHz > 0 ? Math.Pow(endBandHz / bandHz, 1.0 / count) : 1.0;
        var attackSamples = envelope.Attack * SampleRate;
        var fall = double.IsPositiveInfinity(envelope.Decay) ? 1.0 : Math.Exp(-1.0 / (envelope.Decay * SampleRate));
        var level = 1.0;
        var centre = bandHz;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var mix = _mix;
        var index = Wrap(first);
        for (var i = 0; i < count; i++)
        {
            // Band-pass biquad with 0 dB gain at the centre; recomputed as the centre glides.
            var w = Math.Min(centre, SampleRate * 0.45) / SampleRate;
            var alpha = SineTable.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            var x = random.NextDouble() * 2 - 1;
            var y = (alpha * x - alpha * x2 + 2 * SineTable.Cos(w) * y1 - (1 - alpha) * y2) / a0;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;

            var t = i / (double)SampleRate;
            Put(mix, ref index, gain * level * envelope.Edges(t, duration) * y);
            if (i >= attackSamples)
                level *= fall;
            centre *= glide;
        }
    }

    /// <summary>
    /// Makes the clip, scaled so its loudest sample is <paramref name="peak"/>. A one-shot fades in and out
    /// over a couple of milliseconds; a loop is turned so it starts where the wave crosses zero, which
    /// keeps its very first sample quiet too.
    /// </summary>
    public SoundClip Build(string name, double peak)
    {
        var n = _mix.Length;
        var start = _loop ? QuietestJoin() : 0;
        var fade = _loop ? 0 : Math.Min((int)(EdgeFade * SampleRate), n / 2);
        var shaped = new double[n];
        var loudest = 0.0;
        for (var i = 0; i < n; i++)
        {
            var v = _mix[(start + i) % n];
            if (i < fade)
                v *= i / (double)fade;
            else if (n - 1 - i < fade)
                v *= (n - 1 - i) / (double)fade;
            shaped[i] = v;
            loudest = Math.Max(loudest, Math.Abs(v));
        }

        var scale = loudest > 0 ? peak / loudest : 0;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
            samples[i] = (float)Math.Clamp(shaped[i] * scale, -1.0, 1.0);
        return new SoundClip(name, samples, SampleRate);
    }

    private long Wrap(long index) => _loop ? ((index % _mix.Length) + _mix.Length) % _mix.Length : index;

    // Mixes one sample in and moves to the next; a loop wraps round to its start as it passes the end.
    // Inlined into the hot loops with the buffer in a local, which keeps them near the speed of bare
    // arithmetic.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(double[] mix, ref long index, double value)
    {
        if ((ulong)index < (ulong)mix.Length)
            mix[index] += value;
        if (++index == mix.Length && _loop)
            index = 0;
    }

    // The sample within the last few milliseconds where the wave crosses zero most gently; the music
    // moves by at most that much, which no one hears.
    private int QuietestJoin()
    {
        var n = _mix.Length;
        var best = 0;
        var bestStep = double.MaxValue;
        for (var i = n - (int)(0.02 * SampleRate); i <= n; i++)
        {
            var at = i % n;
            var step = Math.Max(Math.Abs(_mix[at]), Math.Abs(_mix[(at - 1 + n) % n]));
            if (step < bestStep)
            {
                bestStep = step;
                best = at;
            }
        }

        return best;
    }
}
