namespace Korvella.Rules;

/// <summary>
/// Whether a pawn may move a die value: out of the base only with a six; joints move half an even
/// value; joints block; a single pawn never lands on a joint, and a joint only lands on an opposing
/// joint; the final home cell is reached by the exact count; the home column may be locked.
/// </summary>
public static class MovementRule
{
    /// <summary>The last cells of every path, the final home cell included, form the home column.</summary>
    public const int HomeColumnCells = 6;

    /// <param name="pawn">The pawn asked about.</param>
    /// <param name="steps">The die value, 1 to 6.</param>
    /// <param name="pathLength">Cells on the pawn's path (start cell to final home cell).</param>
    /// <param name="homeLocked">The owner seat may not yet enter its home column.</param>
    /// <param name="cellAt">The pawns on the cell at a path index of this pawn, in arrival order.</param>
    public static bool CanMove(PawnOnPath pawn, int steps, int pathLength, bool homeLocked,
        Func<int, IReadOnlyList<CellOccupant>> cellAt)
    {
        if (pawn.InBase)
            return steps == 6;
        if (pawn.InJoint)
        {
            if (steps % 2 != 0)
                return false;
            steps /= 2;
        }

        var destination = pawn.CurrentPosition + steps;
        if (IsValid(destination, pathLength))
        {
            var target = cellAt(destination);
            if (target.Count == 2 && target[0].InJoint)
                return pawn.InJoint && target[0].PlayerIndex != pawn.PlayerIndex;
        }

        for (var i = 1; i <= steps; i++)
        {
            var index = pawn.CurrentPosition + i;
            if (!IsValid(index, pathLength))
                continue;
            var cell = cellAt(index);
            if (cell.Count > 1 && cell[0].InJoint)
                return false;
        }

        if (pawn.CurrentPosition == pathLength - 1)
            return false;
        if (destination > pathLength - 1)
            return false;
        if (destination >= pathLength - HomeColumnCells && homeLocked)
            return false;
        return true;
    }

    /// <summary>The path index a move ends on (joints move half the value).</summary>
    public static int Destination(PawnOnPath pawn, int steps) =>
        pawn.InBase ? 0 : pawn.CurrentPosition + (pawn.InJoint ? steps / 2 : steps);

    private static bool IsValid(int index, int pathLength) => index >= 0 && index < pathLength;
}
