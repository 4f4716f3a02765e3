namespace Korvella.Rules.Ratings;

/// <summary>
/// One game of a rating period as the rated player saw it: the opponent's rating before the period and the
/// score against it (1 a win, 0.5 a draw, 0 a loss).
/// </summary>
public readonly record struct GameResult(PlayerRating Opponent, double Score);
