using System.Globalization;

namespace Korvella.Game.Profile;

/// <summary>The coin number of the shop's prices and counter: thousands apart by blanks, at least two digits.</summary>
public static class CoinText
{
    /// <summary>1000 is "1 000", 250000 is "250 000", 5 is "05".</summary>
    public static string Format(long coins) =>
        coins.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
