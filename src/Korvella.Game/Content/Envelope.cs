namespace Korvella.Game.Content;

/// <summary>
/// The loudness shape of one generated sound: a smooth rise over <see cref="Attack"/> seconds, an
/// exponential fall with time constant <see cref="Decay"/>, and a smooth fade to exact silence over the
/// last <see cref="Release"/> seconds, so no sound starts or stops with a step (a click).
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Release)
{
    /// <summary>Rises and fades but holds its level in between.</summary>
    public static Envelope Held(double attack, double release) => new(attack, double.PositiveInfinity, release);

    /// <summary>Rise and fade factor at <paramref name="t"/> in a sound <paramref name="length"/> long.</summary>
    public double Edges(double t, double length)
    {
        if (t >= Attack && length - t >= Release)
            return 1.0;
        var gain = 1.0;
        if (t < Attack)
            gain = 0.5 - 0.5 * SineTable.Cos(0.5 * t / Attack);
        var left = length - t;
        if (left < Release)
            gain *= 0.5 - 0.5 * SineTable.Cos(0.5 * Math.Max(left, 0) / Release);
        return gain;
    }
}
