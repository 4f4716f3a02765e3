/*
 * Checks RatingPeriod.Update, which takes a player's rating, deviation and volatility with one
 * period's games and returns the new values by the Glicko-2 system. Known results are compared
 * within small tolerances, and an empty period must widen the deviation alone. A loop of thirty
 * periods feeds each result into the next call to test the trend, while the extreme rows ask just
 * for finite values inside the bounds.
 */
using Korvella.Rules.Ratings;

namespace Korvella.Rules.Tests.Ratings;

public class RatingPeriodTests
{
    /// <summary>
    /// The rating and deviation are the opponent's; the score is the rated player's: 1 for a win,
    /// 0.5 for a draw, 0 for a loss.
    /// </summary>
    private static GameResult Game(double rating, double deviation, double score) =>
        new(new PlayerRating(rating, deviation, PlayerRating.DefaultVolatility), score);

    /// <summary>
    /// The last three columns are the expected rating, deviation and volatility. Between newcomers
    /// the win and the loss both shift 1500 by 162.31; the draw leaves it there but still narrows
    /// 350 to 290.32, since a game adds information whatever its result.
    /// </summary>
    public static TheoryData<string, PlayerRating, GameResult[], double, double, double> Periods => new()
    {
        // Glickman's worked example: 1500/200/0.06 against 1400/30 (won), 1550/100 and 1700/300 (lost).
        {
            "the paper's example", new PlayerRating(1500, 200, 0.06),
            [Game(1400, 30, 1), Game(1550, 100, 0), Game(1700, 300, 0)], 1464.06, 151.52, 0.05999
        },
        // A newcomer beating a newcomer gains what the other loses.
        { "newcomer beats newcomer", PlayerRating.Newcomer, [Game(1500, 350, 1)], 1662.31, 290.32, 0.05999 },
        { "newcomer loses to newcomer", PlayerRating.Newcomer, [Game(1500, 350, 0)], 1337.69, 290.32, 0.05999 },
        { "a draw between equals", PlayerRating.Newcomer, [Game(1500, 350, 0.5)], 1500, 290.32, 0.05999 },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void A_period_moves_rating_deviation_and_volatility_as_the_system_says(string what, PlayerRating before,
        GameResult[] games, double rating, double deviation, double volatility)
    {
        var after = RatingPeriod.Update(before, games);
        // Tolerances follow the decimals given in the rows: two for rating and deviation, five for
        // volatility.
        Assert.True(Math.Abs(after.Rating - rating) < 0.01, $"{what}: rating {after.Rating}");
        Assert.True(Math.Abs(after.Deviation - deviation) < 0.01, $"{what}: deviation {after.Deviation}");
        Assert.True(Math.Abs(after.Volatility - volatility) < 0.00001, $"{what}: volatility {after.Volatility}");
    }

    /// <summary>
    /// The widened deviation is the root of deviation² + (173.7178 × volatility)². A volatility of
    /// 0.06 adds about 108.6, so 200 becomes √40108.6, or 200.27. From 349.99 the formula gives
    /// just over 350.1, and the cap holds it at 350.
    /// </summary>
    [Theory]
    [InlineData(1500, 200, 0.06, 200.27)]
    [InlineData(1800, 50, 0.06, 51.07)]
    [InlineData(1500, 349.99, 0.06, 350)] // never wider than a newcomer's
    public void A_period_without_games_only_widens_the_deviation(double rating, double deviation, double volatility,
        double widened)
    {
        var before = new PlayerRating(rating, deviation, volatility);
        var after = RatingPeriod.Update(before, []);
        Assert.Equal(rating, after.Rating);
        Assert.Equal(volatility, after.Volatility);
        Assert.True(after.Deviation > deviation || deviation >= 349.99);
        Assert.Equal(widened, after.Deviation, 2);
    }

    [Fact]
    public void Wins_only_raise_the_rating_and_narrow_the_deviation()
    {
        var player = PlayerRating.Newcomer;
        for (var period = 0; period < 30; period++)
        {
            var next = RatingPeriod.Update(player, [Game(1500, 80, 1), Game(1600, 80, 1), Game(1400, 80, 1)]);
            Assert.True(next.Rating > player.Rating, $"period {period}: {next.Rating} after {player.Rating}");
            // The slack lets the deviation level off, where the narrowing from three games
            // balances the widening from volatility, without rounding noise failing the test.
            Assert.True(next.Deviation <= player.Deviation + 1e-9, $"period {period}: {next.Deviation}");
            player = next;
        }
    }

    public static TheoryData<string, PlayerRating, GameResult[]> Extremes => new()
    {
        { "the weakest beats the strongest", new PlayerRating(0, 1, 0.06), [Game(5000, 1, 1)] },
        { "the strongest loses to the weakest", new PlayerRating(5000, 350, 1), [Game(0, 350, 0)] },
        { "far past the bounds", new PlayerRating(1e300, 1e300, 1e300), [Game(-1e300, -5, 1), Game(1e300, 0, 0)] },
        {
            "nothing usable stored", new PlayerRating(double.NaN, double.PositiveInfinity, double.NaN),
            [Game(double.NaN, double.NaN, double.NaN), Game(1500, 350, 1)]
        },
        { "a tiny volatility", new PlayerRating(1500, 30, 1e-9), [Game(1500, 30, 1), Game(1500, 30, 0)] },
        { "scores out of range", PlayerRating.Newcomer, [Game(1500, 350, 7), Game(1500, 350, -3)] },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Extreme_values_stay_finite_and_within_bounds(string what, PlayerRating before, GameResult[] games)
    {
        var after = RatingPeriod.Update(before, games);
        // NaN fails IsFinite, so a stored NaN must give way to a usable number before it reaches
        // the result.
        Assert.True(double.IsFinite(after.Rating) && after.Rating is >= RatingPeriod.LowestRating
            and <= RatingPeriod.HighestRating, $"{what}: rating {after.Rating}");
        Assert.True(double.IsFinite(after.Deviation) && after.Deviation is >= RatingPeriod.LeastDeviation
            and <= PlayerRating.DefaultDeviation, $"{what}: deviation {after.Deviation}");
        Assert.True(double.IsFinite(after.Volatility) && after.Volatility is >= RatingPeriod.LeastVolatility
            and <= RatingPeriod.MostVolatility, $"{what}: volatility {after.Volatility}");
    }
}
