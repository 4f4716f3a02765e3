namespace Korvella.Rules;

/// <summary>The coins paid for first and second place, from the entry fee and the number of seats.</summary>
public static class PrizeTable
{
    public static (int First, int Second) For(int seats, int fee) => seats switch
    {
        2 => (checked(2 * fee), 0),
        3 => (checked(2 * fee), fee),
        4 => (checked(3 * fee), fee),
        _ => (fee, 0),
    };
}
