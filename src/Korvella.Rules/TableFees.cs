namespace Korvella.Rules;

/// <summary>The entry fees tables are offered at; the server stakes coins only on a table with one of these.</summary>
public static class TableFees
{
    public static IReadOnlyList<int> Values { get; } = [500, 2000, 10000, 50000, 250000, 1000000, 2000000, 5000000];

    public static bool IsOffered(long fee) => fee > 0 && fee <= int.MaxValue && Values.Contains((int)fee);
}
