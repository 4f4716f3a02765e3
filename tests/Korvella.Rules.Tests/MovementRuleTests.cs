using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class MovementRuleTests
{
    private const int PathLength = 57;
    private const int Me = 0;
    private const int Other = 1;

    /// <summary>
    /// A board described in a line: "position:seat[j]" entries separated by spaces, j marking a joint
    /// member. "10:1j 10:1j" puts a joint of seat 1 on path index 10.
    /// </summary>
    private static Func<int, IReadOnlyList<CellOccupant>> Board(string cells)
    {
        var map = new Dictionary<int, List<CellOccupant>>();
        foreach (var entry in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            var seat = int.Parse(parts[1].TrimEnd('j'));
            if (!map.TryGetValue(int.Parse(parts[0]), out var list))
                map[int.Parse(parts[0])] = list = [];
            list.Add(new CellOccupant(seat, parts[1].EndsWith('j')));
        }

        return i => map.TryGetValue(i, out var list) ? list : [];
    }

    [Theory]
    // base: only a six, whatever stands on the start cell
    [InlineData(-1, false, 6, "", false, true)]
    [InlineData(-1, false, 5, "", false, false)]
    [InlineData(-1, false, 6, "0:1j 0:1j", false, true)]
    // joints: odd values never, even values move half
    [InlineData(10, true, 5, "", false, false)]
    [InlineData(10, true, 4, "", false, true)]
    [InlineData(10, true, 4, "11:0", false, true)]
    // a single pawn never lands on a joint nor passes one
    [InlineData(10, false, 3, "13:1j 13:1j", false, false)]
    [InlineData(10, false, 3, "12:1j 12:1j", false, false)]
    [InlineData(10, false, 3, "12:0j 12:0j", false, false)]
    // a single pawn may pass two loose pawns
    [InlineData(10, false, 3, "12:1 12:1", false, true)]
    // a joint lands on an opposing joint even across another joint, never on its own seat's joint
    [InlineData(10, true, 6, "13:1j 13:1j", false, true)]
    [InlineData(10, true, 6, "12:2j 12:2j 13:1j 13:1j", false, true)]
    [InlineData(10, true, 6, "13:0j 13:0j", false, false)]
    [InlineData(10, true, 6, "12:1j 12:1j", false, false)]
    // exact count home; the final home cell never moves
    [InlineData(50, false, 6, "", false, true)]
    [InlineData(51, false, 6, "", false, false)]
    [InlineData(52, false, 4, "", false, true)]
    [InlineData(52, false, 5, "", false, false)]
    [InlineData(56, false, 1, "", false, false)]
    // the home lock keeps the move out of the home column only
    [InlineData(48, false, 2, "", true, true)]
    [InlineData(48, false, 3, "", true, false)]
    [InlineData(48, false, 3, "", false, true)]
    public void Movement_rule_decides_like_the_table(int position, bool inJoint, int steps, string cells,
        bool homeLocked, bool expected)
    {
        var pawn = new PawnOnPath(Me, position < 0, position, inJoint);
        Assert.Equal(expected, MovementRule.CanMove(pawn, steps, PathLength, homeLocked, Board(cells)));
    }

    [Fact]
    public void Joint_moving_four_ends_two_cells_on()
    {
        Assert.Equal(12, MovementRule.Destination(new PawnOnPath(Other, false, 10, true), 4));
    }
}
