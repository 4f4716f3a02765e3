namespace Korvella.Rules;

/// <summary>
/// The key random tables are matched on: the variant's name, the table type's name and the fee in
/// decimal, with nothing between them ("ClassicTwoPlayer500"). Random joins and the rooms created
/// after a failed join use this one function, so the two always agree.
/// </summary>
public static class MatchingKey
{
    public static string For(MyGameMode mode, MyGameType type, int fee) =>
        mode.ToString() + type.ToString() + fee.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
