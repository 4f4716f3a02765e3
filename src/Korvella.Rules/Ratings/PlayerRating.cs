namespace Korvella.Rules.Ratings;

/// <summary>
/// A player's strength in one rules variant on the rating scale: the rating itself, how uncertain it is
/// (the deviation, one standard deviation on the same scale) and how erratic the player's results are (the
/// volatility). A new player is <see cref="Newcomer"/>.
/// </summary>
public readonly record struct PlayerRating(double Rating, double Deviation, double Volatility)
{
    public const double DefaultRating = 1500;
    public const double DefaultDeviation = 350;
    public const double DefaultVolatility = 0.06;

    public static PlayerRating Newcomer { get; } = new(DefaultRating, DefaultDeviation, DefaultVolatility);

    /// <summary>
    /// The rating with every value usable: a value that is not a finite number is the newcomer's, and each lies
    /// within the bounds the rating period keeps (<see cref="RatingPeriod"/>).
    /// </summary>
    public PlayerRating Sanitised() => new(
        double.IsFinite(Rating) ? Math.Clamp(Rating, RatingPeriod.LowestRating, RatingPeriod.HighestRating)
            : DefaultRating,
        double.IsFinite(Deviation) ? Math.Clamp(Deviation, RatingPeriod.LeastDeviation, DefaultDeviation)
            : DefaultDeviation,
        double.IsFinite(Volatility) ? Math.Clamp(Volatility, RatingPeriod.LeastVolatility, RatingPeriod.MostVolatility)
            : DefaultVolatility);
}
