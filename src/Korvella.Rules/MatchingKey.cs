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

    /// <summary>Reads a key back into its variant, table type and fee; false for a text that is not one.</summary>
    public static bool TryRead(string? key, out MyGameMode mode, out MyGameType type, out int fee)
    {
        mode = default;
        type = default;
        fee = 0;
        if (key == null)
            return false;
        foreach (var m in Enum.GetValues<MyGameMode>())
        {
            foreach (var t in Enum.GetValues<MyGameType>())
            {
                var prefix = m.ToString() + t;
                if (!key.StartsWith(prefix, StringComparison.Ordinal)
                    || !int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out fee))
                    continue;
                (mode, type) = (m, t);
                return true;
            }
        }

        return false;
    }
}
