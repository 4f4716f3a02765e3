using System.Globalization;

namespace Korvella.Game.Profile;

/// <summary>The player-info window's derived figures.</summary>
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
}
