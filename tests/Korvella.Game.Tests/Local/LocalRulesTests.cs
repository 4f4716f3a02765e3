/*
 * Checks the local game's rules on plain values, with no board or clock running. Steps, colours
 * and finishing order go in as arguments, and each answer is compared with a table row. Colours
 * are passed as strings, and "NONE" stands for nobody's turn once a game is over.
 */
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

public sealed class LocalRulesTests
{
    /// <summary>
    /// A waiting pawn (0 steps) needs a six; one on the path moves if steps + roll does not exceed
    /// n. From 54 of 57, a 3 lands on 57 and a 4 would give 58.
    /// </summary>
    [Theory]
    [InlineData(0, 57, 6, true)]   // a six brings a waiting pawn out
    [InlineData(0, 57, 5, false)]  // anything else leaves it waiting
    [InlineData(1, 57, 6, true)]
    [InlineData(54, 57, 3, true)]  // exactly into the house
    [InlineData(54, 57, 4, false)] // overshooting the house is not allowed
    [InlineData(54, 57, 6, false)]
    [InlineData(56, 57, 1, true)]
    [InlineData(57, 57, 1, false)] // a pawn in the house never moves again
    [InlineData(57, 57, 6, false)]
    public void Movable_pawn_rule_allows_only_entering_on_six_and_exact_arrival(int steps, int n, int roll, bool expected) =>
        Assert.Equal(expected, LocalRules.CanMove(steps, n, roll));

    /// <summary>
    /// The cycle is RED, BLUE, GREEN, YELLOW; three players drop GREEN, two keep RED and GREEN.
    /// </summary>
    [Theory]
    [InlineData(4, "RED", "BLUE")]
    [InlineData(4, "BLUE", "GREEN")]
    [InlineData(4, "GREEN", "YELLOW")]
    [InlineData(4, "YELLOW", "RED")]
    [InlineData(3, "RED", "BLUE")]
    [InlineData(3, "BLUE", "YELLOW")]
    [InlineData(3, "YELLOW", "RED")]
    [InlineData(2, "RED", "GREEN")]
    [InlineData(2, "GREEN", "RED")]
    public void Turn_order_passes_to_the_right_colour(int players, string from, string to) =>
        Assert.Equal(to, LocalRules.Next(from, players));

    [Theory]
    [InlineData(2, "RED")]
    [InlineData(3, "YELLOW")]
    [InlineData(4, "RED")]
    public void Three_player_game_is_opened_by_yellow(int players, string first) =>
        Assert.Equal(first, LocalRules.FirstTurn(players));

    /// <summary>
    /// With players - 1 colours finished the game is over, even when the turn's colour is the one
    /// still playing. Before that, winners are shown and the turn moves on if the turn's own colour
    /// has finished; otherwise the turn stays and no overlays are returned.
    /// </summary>
    public static TheoryData<int, string[], string, string[], string, bool> FinishCases => new()
    {
        // players, finished, turn → overlays, next turn, game over
        { 4, [], "RED", [], "RED", false },
        { 4, ["RED"], "RED", ["RED"], "BLUE", false },
        { 4, ["RED"], "BLUE", [], "BLUE", false },
        { 4, ["RED", "BLUE"], "BLUE", ["RED", "BLUE"], "GREEN", false },
        { 4, ["BLUE", "GREEN"], "BLUE", ["BLUE", "GREEN"], "YELLOW", false }, // skips the finished green
        { 4, ["RED", "BLUE"], "GREEN", [], "GREEN", false },
        { 4, ["RED", "BLUE", "GREEN"], "YELLOW", ["RED", "BLUE", "GREEN"], "NONE", true },
        { 3, ["YELLOW"], "YELLOW", ["YELLOW"], "RED", false },
        { 3, ["RED", "YELLOW"], "BLUE", ["RED", "YELLOW"], "NONE", true },
        { 3, ["BLUE"], "RED", [], "RED", false },
        { 2, ["GREEN"], "RED", ["GREEN"], "NONE", true },
        { 2, ["RED"], "RED", ["RED"], "NONE", true },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void Finishing_check_shows_winners_skips_finished_colours_and_ends_the_game(int players, string[] finished,
        string turn, string[] overlays, string next, bool over)
    {
        var outcome = LocalRules.CheckFinish(players, finished, turn);
        // The sequences are compared element by element, so overlays must keep the finishing
        // order.
        Assert.Equal(overlays, outcome.Overlays);
        Assert.Equal(next, outcome.NextTurn);
        Assert.Equal(over, outcome.GameOver);
    }
}
