using Korvella.Rules.Match;
using Korvella.Rules.Ratings;

namespace Korvella.Rules.Tests.Ratings;

public class RatedMatchesTests
{
    [Theory]
    [InlineData(true, true, 2, true)]
    [InlineData(true, true, 4, true)]
    [InlineData(true, true, 1, false)] // one player against the computer
    [InlineData(false, true, 4, false)] // a private room
    [InlineData(true, false, 4, false)] // rolls the devices report themselves
    public void Only_listed_tables_with_the_servers_dice_and_two_humans_count(bool listed, bool fairDice, int humans,
        bool counts)
    {
        Assert.Equal(counts, RatedMatches.Counts(listed, fairDice, humans));
    }

    [Theory]
    // places of a, b, c (0: left unplaced) → a's scores against b and c
    [InlineData(1, 2, 3, 1.0, 1.0)]
    [InlineData(3, 1, 2, 0.0, 0.0)]
    [InlineData(2, 1, 0, 0.0, 1.0)]
    [InlineData(0, 1, 0, 0.0, 0.5)] // two leavers share the last place
    public void Each_pair_is_won_by_the_better_place_and_leavers_count_as_last(int a, int b, int c, double vsB,
        double vsC)
    {
        SeatStanding sa = new("a", a), sb = new("b", b), sc = new("c", c);
        Assert.Equal(vsB, RatedMatches.Score(sa, sb));
        Assert.Equal(vsC, RatedMatches.Score(sa, sc));
        Assert.Equal(1 - vsB, RatedMatches.Score(sb, sa));
    }

    [Fact]
    public void A_four_seat_match_rates_every_human_against_the_others_ratings_from_before()
    {
        SeatStanding[] standings = [new("first", 1), new("second", 2), new("third", 3), new("gone", 0)];
        var before = new Dictionary<string, PlayerRating> { ["third"] = new(1700, 60, 0.06) };
        var after = RatedMatches.Rate(standings, before);

        Assert.Equal(4, after.Count);
        Assert.True(after["first"].Rating > after["second"].Rating);
        Assert.True(after["second"].Rating > PlayerRating.DefaultRating);
        Assert.True(after["third"].Rating < 1700);
        Assert.True(after["gone"].Rating < PlayerRating.DefaultRating);
        // "first" won three games against the ratings before the match, whatever order they are rated in.
        var alone = RatingPeriod.Update(PlayerRating.Newcomer,
        [
            new GameResult(PlayerRating.Newcomer, 1), new GameResult(new PlayerRating(1700, 60, 0.06), 1),
            new GameResult(PlayerRating.Newcomer, 1),
        ]);
        Assert.Equal(alone, after["first"]);
    }

    [Fact]
    public void Computer_seats_are_not_rated_and_one_human_changes_nothing()
    {
        var match = MatchState.Start(MyGameMode.Quick, ["_BOT0", "alice", "_BOT2", "bob"], 0);
        var standings = RatedMatches.Standings(match);
        Assert.Equal(["alice", "bob"], standings.Select(s => s.AccountId));

        Assert.Empty(RatedMatches.Rate([new SeatStanding("alice", 1)], new Dictionary<string, PlayerRating>()));
        // One account in two seats is one player: there is nobody to rate it against.
        Assert.Empty(RatedMatches.Rate([new SeatStanding("alice", 1), new SeatStanding("alice", 2)],
            new Dictionary<string, PlayerRating>()));
    }
}
