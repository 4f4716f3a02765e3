using System.Numerics;

namespace Korvella.Game.Local;

/// <summary>
/// Where pawns that share a cell stand: evenly round the cell's centre, shrunk so that every one of
/// them stays inside the cell. A pawn alone stands on the centre at full size. Keeping a crowd inside
/// its own cell means it never covers the crowd of the next cell and never hangs off the board.
/// </summary>
public static class PawnFan
{
    /// <summary>How far neighbouring pawns of a crowd overlap: 1 = just touching, more = a tighter fan.</summary>
    public const float Overlap = 1.4f;

    /// <summary>
    /// The spot of pawn <paramref name="slot"/> (0 = the first to arrive) of <paramref name="count"/>
    /// pawns on one cell: its offset from the cell's centre and its scale, for a cell of half-width
    /// <paramref name="cellHalf"/> and a pawn of radius <paramref name="pawnRadius"/> at full size.
    /// </summary>
    public static (Vector2 Offset, float Scale) Spot(int count, int slot, float cellHalf, float pawnRadius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, count);
        if (count == 1)
            return (Vector2.Zero, 1f);
        // The spots lie on a circle of radius rho, a pawn of radius r on each: rho + r fills the cell's
        // half-width, and neighbours stand 2r / Overlap apart.
        var sin = MathF.Sin(MathF.PI / count);
        var rho = cellHalf / (1 + Overlap * sin);
        var r = cellHalf - rho;
        // The first spot is turned so the crowd sits level: a pair side by side, four in a square.
        var angle = -MathF.PI / 2 - MathF.PI / count + 2 * MathF.PI * slot / count;
        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * rho;
        return (offset, MathF.Min(1f, r / pawnRadius));
    }
}
