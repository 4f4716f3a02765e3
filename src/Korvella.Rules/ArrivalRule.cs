namespace Korvella.Rules;

/// <summary>
/// Captures and joints when a pawn arrives on a cell that is not safe. The pawns already there are
/// looked at latest first. One of the mover's own seat forms a joint with it (joints allowed, mover
/// not yet in one). One of another seat is captured when it is the only pawn of its seat left on the
/// cell, or always when joints are allowed; so two pawns of one seat protect each other only in the
/// variants without joints.
/// </summary>
public static class ArrivalRule
{
    /// <param name="cell">The pawns on the cell in arrival order; the arriving pawn is the last.</param>
    /// <param name="canMakeJoint">The table's variant has joints.</param>
    public static ArrivalOutcome Resolve(IReadOnlyList<CellOccupant> cell, bool canMakeJoint)
    {
        var n = cell.Count;
        if (n < 2)
            return new ArrivalOutcome(-1, []);
        var mover = cell[n - 1];
        var inJoint = mover.InJoint;
        var jointWith = -1;
        var present = Enumerable.Repeat(true, n).ToArray();
        var captured = new List<int>();
        for (var i = n - 2; i >= 0; i--)
        {
            var q = cell[i];
            if (q.PlayerIndex == mover.PlayerIndex)
            {
                if (canMakeJoint && !inJoint && !q.InJoint)
                {
                    jointWith = i;
                    inJoint = true;
                }

                continue;
            }

            var sameSeat = 0;
            for (var k = 0; k < n; k++)
            {
                if (present[k] && cell[k].PlayerIndex == q.PlayerIndex)
                    sameSeat++;
            }

            if (sameSeat == 1 || canMakeJoint)
            {
                captured.Add(i);
                present[i] = false;
            }
        }

        return new ArrivalOutcome(jointWith, captured);
    }
}
