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
    /// The board slot of every seat on the device whose seat is <paramref name="myIndex"/>: going
    /// round from that seat, the j-th seat takes slot j, except that with two seats on the diagonal
    /// the second takes slot 2.
    /// </summary>
    public static int[] Slots(int seatCount, int myIndex, bool secondOnDiagonal)
    {
        var slots = new int[seatCount];
        for (var j = 0; j < seatCount; j++)
        {
            var seat = (myIndex + j) % seatCount;
            slots[seat] = seatCount == 2 && secondOnDiagonal && j == 1 ? 2 : j;
        }

        return slots;
    }

    /// <summary>The seat panels in use, in order of use.</summary>
    public static int[] UsedPanels(int seatCount, bool secondOnDiagonal) => seatCount == 2
        ? secondOnDiagonal ? [0, 2] : [0, 1]
        : [0, 1, 2, 3];
}
