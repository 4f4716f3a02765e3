namespace Korvella.Rules;

/// <summary>
/// How much a computer seat likes a move: home 1000, joining an own pawn 700, reaching a safe cell
/// 400, landing on an opponent 500, leaving the base 300, leaving a safe cell -100. In the quick
/// variant every pawn on the board scores 500 once the seat's home column is open.
/// </summary>
public static class MoveScore
{
    /// <param name="pawn">A movable pawn of the computer seat.</param>
    /// <param name="steps">The die value.</param>
    /// <param name="mode">The table's variant.</param>
    /// <param name="canEnterHome">The seat's home column is open.</param>
    /// <param name="pathLength">Cells on the pawn's path.</param>
    /// <param name="isSafe">Whether the cell at a path index is a safe cell.</param>
    /// <param name="cellAt">The pawns on the cell at a path index.</param>
    public static int Score(PawnOnPath pawn, int steps, MyGameMode mode, bool canEnterHome, int pathLength,
        Func<int, bool> isSafe, Func<int, IReadOnlyList<CellOccupant>> cellAt)
    {
        if (pawn.InBase)
            return steps == 6 ? 300 : 0;
        if (mode == MyGameMode.Quick && canEnterHome)
            return 500;
        if (pawn.InJoint)
            steps /= 2;
        var destination = pawn.CurrentPosition + steps;
        if (destination == pathLength - 1)
            return 1000;
        var destinationValid = destination >= 0 && destination < pathLength;
        var standsSafe = isSafe(pawn.CurrentPosition);
        if (!standsSafe && destinationValid && isSafe(destination))
            return 400;
        if (destinationValid)
        {
            var there = cellAt(destination);
            if (there.Any(o => o.PlayerIndex == pawn.PlayerIndex))
                return 700;
            if (there.Any(o => o.PlayerIndex != pawn.PlayerIndex))
                return 500;
        }

        return standsSafe ? -100 : 0;
    }

    /// <summary>The index of the best score; on equal scores the earliest wins. -1 for none.</summary>
    public static int Best(IReadOnlyList<int> scores)
    {
        var best = -1;
        for (var i = 0; i < scores.Count; i++)
        {
            if (best < 0 || scores[i] > scores[best])
                best = i;
        }

        return best;
    }
}
