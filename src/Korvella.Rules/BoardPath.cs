namespace Korvella.Rules;

/// <summary>
/// The board as the rules see it: a shared track of 52 cells, four start corners 13 cells apart
/// (corner k starts at track cell 13·k; pawns travel towards higher indices), and behind each
/// corner's last track cell a home column of five cells and the final home cell. A seat's path is
/// its 51 track cells from its start, then its home column, then its house: 57 cells in all.
/// </summary>
public static class BoardPath
{
    public const int TrackLength = 52;
    public const int HomeColumnLength = 5;

    /// <summary>Cells a pawn travels from its start cell to its house, both included (51 + 5 + 1).</summary>
    public const int PathLength = TrackLength - 1 + HomeColumnLength + 1;

    /// <summary>Path indices of the track part of a path: 0 to this value minus one.</summary>
    public const int TrackCellsOnPath = TrackLength - 1;

    /// <summary>Track index of each corner's start cell.</summary>
    public static int StartIndex(int corner) => corner * 13;

    /// <summary>The corner whose start cell is track cell <paramref name="index"/>, or -1.</summary>
    public static int StartCornerAt(int index) => index % 13 == 0 ? index / 13 : -1;

    /// <summary>The corner whose starred cell is track cell <paramref name="index"/>, or -1.</summary>
    public static int StarCornerAt(int index) => index % 13 == 8 ? index / 13 : -1;

    /// <summary>Start cells and starred cells: where no pawn can be taken.</summary>
    public static bool IsSafeTrackCell(int index) => StartCornerAt(index) >= 0 || StarCornerAt(index) >= 0;

    /// <summary>Track index of each corner's starred safe cell, eight cells after its start.</summary>
    public static int StarIndex(int corner) => corner * 13 + 8;

    /// <summary>
    /// The track cell under path index <paramref name="pathIndex"/> of a pawn starting at
    /// <paramref name="corner"/>, or -1 for the home column and the house (cells of that corner alone).
    /// </summary>
    public static int TrackCellOf(int corner, int pathIndex) =>
        pathIndex is >= 0 and < TrackCellsOnPath ? (StartIndex(corner) + pathIndex) % TrackLength : -1;

    /// <summary>Whether path index <paramref name="pathIndex"/> of a corner's path is a safe cell (the house too).</summary>
    public static bool IsSafeOnPath(int corner, int pathIndex) =>
        pathIndex == PathLength - 1 || (TrackCellOf(corner, pathIndex) is >= 0 and var cell && IsSafeTrackCell(cell));
}
