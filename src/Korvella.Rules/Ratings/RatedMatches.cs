using Korvella.Rules.Match;

namespace Korvella.Rules.Ratings;

/// <summary>
/// Which matches move ratings and how. A match counts when it was played at a listed table (one a random join
/// finds: no private room, where friends could agree on the outcome) with the server's dice, and at least two
/// human seats took part. Computer seats do not count: they play from a script every device knows, and a rating
/// earned against them would reward beating them over and over. A match is one rating period: every pair of
/// human seats is a game between them, won by the better place (seats that left unplaced share the last place
/// and draw among themselves), and each player's games are rated against the others' ratings from before it.
/// </summary>
public static class RatedMatches
{
    public const int LeastHumanSeats = 2;

    public static bool Counts(bool listedTable, bool fairDice, int humanSeats) =>
        listedTable && fairDice && humanSeats >= LeastHumanSeats;

    /// <summary>The human seats of a match and their places (0 for a seat that left unplaced).</summary>
    public static IReadOnlyList<SeatStanding> Standings(MatchState match) =>
        [.. match.Seats.Where(s => !s.IsBot).Select(s => new SeatStanding(s.Id, s.Place))];

    /// <summary>The score of <paramref name="seat"/> in its game against <paramref name="opponent"/>.</summary>
    public static double Score(SeatStanding seat, SeatStanding opponent) =>
        seat.Rank < opponent.Rank ? 1 : seat.Rank > opponent.Rank ? 0 : 0.5;

    /// <summary>
    /// Every human seat's rating after the match, from the ratings before it (<paramref name="before"/>; an
    /// account it does not know is a newcomer). An account seated twice is rated once, by its first seat.
    /// Fewer than <see cref="LeastHumanSeats"/> accounts change nothing.
    /// </summary>
    public static IReadOnlyDictionary<string, PlayerRating> Rate(IReadOnlyList<SeatStanding> standings,
        IReadOnlyDictionary<string, PlayerRating> before)
    {
        var seats = standings.DistinctBy(s => s.AccountId, StringComparer.Ordinal).ToList();
        var after = new Dictionary<string, PlayerRating>(StringComparer.Ordinal);
        if (seats.Count < LeastHumanSeats)
            return after;
        PlayerRating Before(string id) => before.TryGetValue(id, out var r) ? r.Sanitised() : PlayerRating.Newcomer;
        foreach (var seat in seats)
        {
            var games = seats.Where(o => o.AccountId != seat.AccountId)
                .Select(o => new GameResult(Before(o.AccountId), Score(seat, o))).ToList();
            after[seat.AccountId] = RatingPeriod.Update(Before(seat.AccountId), games);
        }

        return after;
    }
}
