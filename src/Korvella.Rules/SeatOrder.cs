namespace Korvella.Rules;

/// <summary>
/// The seat order every device of a room shares, and where each seat sits on this device's board.
/// Ids are compared ordinally (code unit by code unit), so the order is the same in every culture.
/// </summary>
public static class SeatOrder
{
    /// <summary>The ids in seat order; equal ids keep their given order.</summary>
    public static IReadOnlyList<string> Sort(IEnumerable<string> ids) => ids.OrderBy(id => id,
        StringComparer.Ordinal).ToList();

    /// <summary>
    /// The board slot (0 to 3, clockwise, this device's own seat at 0) of every seat on the device whose
    /// seat is <paramref name="myIndex"/>. Seats keep the corners they have from seat 0's point of view
    /// (seat k at corner k, except that with two seats on the diagonal the second takes corner 2), and
    /// each device turns that picture so its own seat is at slot 0: every device then sees the same
    /// distance between any two seats, so pawns meet on the same cells everywhere.
    /// </summary>
    public static int[] Slots(int seatCount, int myIndex, bool secondOnDiagonal)
    {
        var corners = Corners(seatCount, secondOnDiagonal);
        var mine = corners[myIndex];
        return [.. corners.Select(c => (c - mine + 4) % 4)];
    }

    /// <summary>The corner of every seat, seen from seat 0.</summary>
    private static int[] Corners(int seatCount, bool secondOnDiagonal) =>
        seatCount == 2 && secondOnDiagonal ? [0, 2] : [.. Enumerable.Range(0, seatCount)];
}
