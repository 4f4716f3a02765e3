using System.Globalization;

namespace Korvella.Game.Profile;

/// <summary>The player-info window's derived figures and the coin format.</summary>
public static class PlayerStats
{
    /// <summary>
    /// Wins per game as a whole percentage, halves to the even neighbour; "0%" without wins or games.
    /// </summary>
    public static string WinRate(int wins, int played)
    {
        if (wins <= 0 || played <= 0)
            return "0%";
        var rate = Math.Round((double)wins / played * 100, MidpointRounding.ToEven);
        return rate.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Coins grouped by thousands with blanks: 1 500 000.</summary>
    public static string Coins(long coins) =>
        coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
