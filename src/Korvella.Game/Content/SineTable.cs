namespace Korvella.Game.Content;

/// <summary>A sine read from a table, far cheaper than Math.Sin for the millions of samples of the music.</summary>
internal static class SineTable
{
    private const int Size = 8192;

    // Written once here and only read afterwards; one extra entry saves a wrap in the interpolation.
    private static readonly double[] Table = Enumerable.Range(0, Size + 1)
        .Select(i => Math.Sin(2 * Math.PI * i / Size))
        .ToArray();

    /// <summary>The table itself, for hot loops to hold in a local and read with <see cref="OfPhase"/>.</summary>
    public static ReadOnlySpan<double> Values => Table;

    /// <summary>sin(2π·<paramref name="cycles"/>); linear interpolation keeps the error near -130 dB.</summary>
    public static double Sin(double cycles) => OfPhase(Table, cycles - Math.Floor(cycles));

    public static double Cos(double cycles) => Sin(cycles + 0.25);

    /// <summary>sin(2π·<paramref name="phase"/>) for a phase already in [0, 1), from <see cref="Values"/>.</summary>
    public static double OfPhase(ReadOnlySpan<double> table, double phase)
    {
        var position = phase * Size;
        var i = (int)position;
        var low = table[i];
        return low + (table[i + 1] - low) * (position - i);
    }
}
