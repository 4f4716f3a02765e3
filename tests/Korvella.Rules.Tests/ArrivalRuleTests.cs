/*
 * Checks which pawns ArrivalRule.Resolve captures, and which own pawn it joins, when a pawn lands
 * on an occupied cell. The mover is the last occupant, and results are indices into the cell.
 */
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class ArrivalRuleTests
{
    private static CellOccupant P(int seat, bool joint = false) => new(seat, joint);

    /// <summary>
    /// Captures are listed from the latest occupant down: with seats 1, 2 and then mover 0, the
    /// opponents at indices 1 and 0 give [1, 0]. A joint index of -1 means that none formed.
    /// </summary>
    public static TheoryData<string, CellOccupant[], bool, int, int[]> Cases => new()
    {
        // name, cell (mover last), joints allowed, joint formed with, captured cell indices in order
        { "alone", [P(0)], false, -1, [] },
        { "one opponent is taken", [P(1), P(0)], false, -1, [0] },
        { "two of one seat protect each other without joints", [P(1), P(1), P(0)], false, -1, [] },
        { "one of each of two seats: both taken", [P(1), P(2), P(0)], false, -1, [1, 0] },
        { "with joints every opponent is taken", [P(1), P(1), P(0)], true, -1, [1, 0] },
        { "a joint onto a joint takes both", [P(1, true), P(1, true), P(0, true), P(0, true)], true, -1, [1, 0] },
        { "own pawn makes a joint", [P(0), P(0)], true, 0, [] },
        { "own pawn stays loose without joints", [P(0), P(0)], false, -1, [] },
        { "joint forms with the latest own pawn and takes the opponent", [P(1), P(0), P(0)], true, 1, [0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Arrival_captures_and_joins_by_the_variant(string name, CellOccupant[] cell, bool joints,
        int jointWith, int[] captured)
    {
        var outcome = ArrivalRule.Resolve(cell, joints);
        // Passing the name makes a failure say which case broke.
        Assert.True(jointWith == outcome.JointWith, name);
        Assert.Equal(captured, outcome.Captured);
    }
}
