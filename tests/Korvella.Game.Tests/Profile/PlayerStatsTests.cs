/*
 * Checks the win percentage's rounding, and that a played count of zero or less gives 0% instead
 * of a division.
 */
using Korvella.Game.Profile;

namespace Korvella.Game.Tests.Profile;

public class PlayerStatsTests
{
    /// <summary>
    /// 3 of 8 is 37.5 and rounds up to the even 38; 1 of 8 is 12.5 and rounds down to the even 12.
    /// </summary>
    [Theory]
    [InlineData(3, 8, "38%")]
    [InlineData(1, 8, "12%")]
    [InlineData(0, 8, "0%")]
    [InlineData(5, 0, "0%")]
    [InlineData(5, -1, "0%")]
    [InlineData(2, 2, "100%")]
    public void Win_rate_rounds_halves_to_even(int wins, int played, string expected)
    {
        Assert.Equal(expected, PlayerStats.WinRate(wins, played));
    }
}
