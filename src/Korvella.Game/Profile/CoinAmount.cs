using System.Globalization;

namespace Korvella.Game.Profile;

/// <summary>How the game writes an amount of coins wherever it shows one.</summary>
public static class CoinAmount
{
    /// <summary>Digits a long can have; more padding than that would only be zeros in front of zeros.</summary>
    private const int MaxDigits = 19;

    /// <summary>
    /// Thousands apart by blanks ("1 500 000"), a minus in front of a debt, at least
    /// <paramref name="minimumDigits"/> digits with zeros in front ("05"); no coins read "0" whatever the padding.
    /// </summary>
    public static string Format(long coins, int minimumDigits = 1)
    {
        if (coins == 0)
            return "0";
        var digits = Math.Clamp(minimumDigits, 1, MaxDigits);
        return coins.ToString("#," + new string('0', digits), CultureInfo.InvariantCulture).Replace(',', ' ');
    }
}
