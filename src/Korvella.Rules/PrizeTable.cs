namespace Korvella.Rules;

/// <summary>
/// The coins paid for first and second place, from the entry fee and the number of seats. Sums are
/// 64-bit: three times the largest fee still fits.
/// </summary>
public static class PrizeTable
{
    public static (long First, long Second) For(int seats, long fee) => seats switch
    {
        2 => (2 * fee, 0),
        3 => (2 * fee, fee),
        4 => (3 * fee, fee),
        _ => (fee, 0),
    };
}
