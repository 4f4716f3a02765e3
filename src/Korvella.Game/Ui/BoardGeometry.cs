using System.Numerics;
using Korvella.Rules;

namespace Korvella.Game.Ui;

/// <summary>
/// The classic 15 x 15 board in grid units (a cell's centre is at column + 0.5, row + 0.5). Corners
/// are numbered clockwise: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left. Pawns travel
/// clockwise round the 52-cell track and turn into their corner's home column.
/// </summary>
public static class BoardGeometry
{
    public const int Size = 15;
    /// <summary>The 52 track cells clockwise, starting at the top-left corner's start cell.</summary>
    public static readonly IReadOnlyList<(int Col, int Row)> Track = BuildTrack();

    /// <summary>The five home-column cells of a corner, from the track towards the centre.</summary>
    public static IReadOnlyList<(int Col, int Row)> HomeColumn(int corner) => corner switch
    {
        0 => [(1, 7), (2, 7), (3, 7), (4, 7), (5, 7)],
        1 => [(7, 1), (7, 2), (7, 3), (7, 4), (7, 5)],
        2 => [(13, 7), (12, 7), (11, 7), (10, 7), (9, 7)],
        3 => [(7, 13), (7, 12), (7, 11), (7, 10), (7, 9)],
        _ => throw new ArgumentOutOfRangeException(nameof(corner)),
    };

    /// <summary>Where a corner's pawns rest in the centre house, in grid units.</summary>
    public static Vector2 HouseCentre(int corner) => corner switch
    {
        0 => new(6.55f, 7.5f),
        1 => new(7.5f, 6.55f),
        2 => new(8.45f, 7.5f),
        3 => new(7.5f, 8.45f),
        _ => throw new ArgumentOutOfRangeException(nameof(corner)),
    };

    /// <summary>The four starting spots of a corner's pawns inside its base, in grid units.</summary>
    public static IReadOnlyList<Vector2> BaseSpots(int corner)
    {
        var origin = BaseOrigin(corner);
        return [origin + new Vector2(1.95f, 1.95f), origin + new Vector2(4.05f, 1.95f),
            origin + new Vector2(1.95f, 4.05f), origin + new Vector2(4.05f, 4.05f)];
    }

    /// <summary>Top-left of a corner's 6 x 6 base, in grid units.</summary>
    public static Vector2 BaseOrigin(int corner) => corner switch
    {
        0 => new(0, 0),
        1 => new(9, 0),
        2 => new(9, 9),
        3 => new(0, 9),
        _ => throw new ArgumentOutOfRangeException(nameof(corner)),
    };

    /// <summary>The cells a corner's pawn walks, start cell first and house last, in grid units.</summary>
    public static IReadOnlyList<Vector2> Path(int corner)
    {
        var cells = new List<Vector2>(BoardPath.PathLength);
        for (var i = 0; i < BoardPath.TrackLength - 1; i++)
            cells.Add(Centre(Track[(BoardPath.StartIndex(corner) + i) % BoardPath.TrackLength]));
        cells.AddRange(HomeColumn(corner).Select(Centre));
        cells.Add(HouseCentre(corner));
        return cells;
    }

    public static Vector2 Centre((int Col, int Row) cell) => new(cell.Col + 0.5f, cell.Row + 0.5f);

    private static List<(int, int)> BuildTrack()
    {
        var t = new List<(int, int)>(BoardPath.TrackLength);
        for (var c = 1; c <= 5; c++) t.Add((c, 6));
        for (var r = 5; r >= 0; r--) t.Add((6, r));
        t.Add((7, 0));
        for (var r = 0; r <= 5; r++) t.Add((8, r));
        for (var c = 9; c <= 14; c++) t.Add((c, 6));
        t.Add((14, 7));
        for (var c = 14; c >= 9; c--) t.Add((c, 8));
        for (var r = 9; r <= 14; r++) t.Add((8, r));
        t.Add((7, 14));
        for (var r = 14; r >= 9; r--) t.Add((6, r));
        for (var c = 5; c >= 0; c--) t.Add((c, 8));
        t.Add((0, 7));
        t.Add((0, 6));
        return t;
    }
}
