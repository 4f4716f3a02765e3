namespace Korvella.Rules.Ratings;

/// <summary>
/// The rating update at the end of a rating period, after Glickman's Glicko-2 system: the player's rating,
/// deviation and volatility before it and its games against opponents whose ratings are as they were before it
/// give the values after it. A period without games only widens the deviation. Values stay finite and within
/// bounds whatever comes in (a deviation never passes a newcomer's).
/// </summary>
public static class RatingPeriod
{
    /// <summary>The system constant: how far the volatility may move in one period.</summary>
    public const double Tau = 0.5;

    /// <summary>Converts between the rating scale and the system's own (173.7178 = 400 / ln 10).</summary>
    public const double Scale = 173.7178;

    public const double LowestRating = 0;
    public const double HighestRating = 5000;
    public const double LeastDeviation = 1;
    public const double LeastVolatility = 1e-6;
    public const double MostVolatility = 1;

    private const double Tolerance = 0.000001;

    public static PlayerRating Update(PlayerRating player, IReadOnlyList<GameResult> games, double tau = Tau)
    {
        player = player.Sanitised();
        // A game without a usable score is no game.
        games = [.. games.Where(g => double.IsFinite(g.Score))];
        var mu = (player.Rating - PlayerRating.DefaultRating) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;
        if (games.Count == 0)
        {
            var widened = Math.Sqrt(phi * phi + sigma * sigma) * Scale;
            return player with { Deviation = Math.Min(widened, PlayerRating.DefaultDeviation) };
        }

        // The estimated variance of the rating from the games alone, and the improvement they suggest.
        double information = 0, gain = 0;
        foreach (var game in games)
        {
            var opponent = game.Opponent.Sanitised();
            var muJ = (opponent.Rating - PlayerRating.DefaultRating) / Scale;
            var g = G(opponent.Deviation / Scale);
            var expected = Expected(mu, muJ, g);
            information += g * g * expected * (1 - expected);
            gain += g * (Math.Clamp(game.Score, 0, 1) - expected);
        }

        // Games against opponents so far off that their outcome was certain tell nothing.
        if (information < 1e-12)
            return Update(player, [], tau);
        var v = 1 / information;
        var delta = v * gain;

        var newSigma = Math.Clamp(NewVolatility(phi, sigma, v, delta, tau), LeastVolatility, MostVolatility);
        var phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        var newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        var newMu = mu + newPhi * newPhi * gain;
        return new PlayerRating(
            Math.Clamp(newMu * Scale + PlayerRating.DefaultRating, LowestRating, HighestRating),
            Math.Clamp(newPhi * Scale, LeastDeviation, PlayerRating.DefaultDeviation),
            newSigma);
    }

    /// <summary>The expected score of a player at <paramref name="rating"/> against <paramref name="opponent"/>.</summary>
    public static double ExpectedScore(PlayerRating rating, PlayerRating opponent) =>
        Expected((rating.Rating - PlayerRating.DefaultRating) / Scale,
            (opponent.Rating - PlayerRating.DefaultRating) / Scale, G(opponent.Deviation / Scale));

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    private static double Expected(double mu, double muJ, double g) => 1 / (1 + Math.Exp(-g * (mu - muJ)));

    /// <summary>The volatility after the period: the root of the system's equation, by the Illinois method.</summary>
    private static double NewVolatility(double phi, double sigma, double v, double delta, double tau)
    {
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (tau * tau);
        }

        var lower = a;
        double upper;
        if (delta * delta > phi * phi + v)
        {
            upper = Math.Log(delta * delta - phi * phi - v);
        }
        else
        {
            var k = 1;
            while (F(a - k * tau) < 0 && k < 1000)
                k++;
            upper = a - k * tau;
        }

        var fLower = F(lower);
        var fUpper = F(upper);
        for (var step = 0; Math.Abs(upper - lower) > Tolerance && step < 200; step++)
        {
            var c = lower + (lower - upper) * fLower / (fUpper - fLower);
            var fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
            {
                fLower /= 2;
            }

            upper = c;
            fUpper = fC;
        }

        var result = Math.Exp(lower / 2);
        return double.IsFinite(result) ? result : sigma;
    }
}
