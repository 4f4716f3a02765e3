/*
 * Checks move scoring by table: a row gives a pawn's position, a step count and the taken cells,
 * and the local Score helper turns them into a call of MoveScore.Score. A position below zero puts
 * the pawn in base. Choosing the best move is tested apart, on plain score arrays.
 */
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class MoveScoreTests
{
    private const int PathLength = 57;
    private static readonly HashSet<int> Safe = [0, 8, 13, 21, 56];

    private static int Score(int position, int steps, string occupants = "", MyGameMode mode = MyGameMode.Classic,
        bool canEnterHome = false, bool joint = false)
    {
        // "33:2" becomes cell 33 holding one loose pawn of seat 2; entries that name the same cell
        // are grouped into one list.
        var map = occupants.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':')).GroupBy(p => int.Parse(p[0]))
            .ToDictionary(g => g.Key, g => (IReadOnlyList<CellOccupant>)g.Select(p =>
                new CellOccupant(int.Parse(p[1]), false)).ToList());
        return MoveScore.Score(new PawnOnPath(0, position < 0, position, joint), steps, mode, canEnterHome, PathLength,
            Safe.Contains, i => map.TryGetValue(i, out var l) ? l : []);
    }

    /// <summary>
    /// The last cell is 56, so 51 + 5 scores 1000, and so does the joint on 52 with 8, which moves
    /// 8 / 2 = 4. The Quick row from base shows 300 winning over the 500 of canEnterHome.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, "", MyGameMode.Classic, false, false, 300)]
    [InlineData(-1, 3, "", MyGameMode.Classic, false, false, 0)]
    [InlineData(30, 3, "", MyGameMode.Quick, true, false, 500)]
    [InlineData(-1, 6, "", MyGameMode.Quick, true, false, 300)]
    [InlineData(51, 5, "", MyGameMode.Classic, false, false, 1000)]
    [InlineData(52, 8, "", MyGameMode.Master, false, true, 1000)]
    [InlineData(5, 3, "", MyGameMode.Classic, false, false, 400)]
    [InlineData(30, 3, "33:0", MyGameMode.Classic, false, false, 700)]
    [InlineData(30, 3, "33:2", MyGameMode.Classic, false, false, 500)]
    [InlineData(8, 2, "", MyGameMode.Classic, false, false, -100)]
    [InlineData(30, 2, "", MyGameMode.Classic, false, false, 0)]
    public void Score_follows_the_first_rule_that_applies(int position, int steps, string occupants, MyGameMode mode,
        bool canEnterHome, bool joint, int expected)
    {
        Assert.Equal(expected, Score(position, steps, occupants, mode, canEnterHome, joint));
    }

    [Theory]
    [InlineData(new[] { 300, 1000 }, 1)]
    [InlineData(new[] { -100, -100, -100 }, 0)]
    [InlineData(new[] { 0, 500, 500 }, 1)]
    public void Best_move_is_the_highest_score_and_the_earliest_on_a_tie(int[] scores, int expected)
    {
        Assert.Equal(expected, MoveScore.Best(scores));
    }
}
