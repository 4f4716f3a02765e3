using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Rules;

namespace Korvella.Game.Ui;

/// <summary>
/// Draws the classic board into a node of <see cref="BoardSize"/> units: cream track cells, the four
/// coloured bases with their pawn spots, coloured start cells and home columns, starred safe cells
/// and the four-coloured centre house. Only pictures: the cells that rules read are made by the screens.
/// </summary>
public static class BoardPainter
{
    public const float Pitch = 30f;
    public const float BoardSize = BoardGeometry.Size * Pitch;

    /// <summary>A grid position (in cells) as a position inside the board node.</summary>
    public static Vector2 ToBoard(Vector2 grid) => grid * Pitch;

    /// <param name="board">A node of BoardSize x BoardSize.</param>
    /// <param name="cornerColours">The colour of each corner, clockwise from the top-left.</param>
    /// <param name="shadow">Whether the picture casts its own shadow (a board that turns draws one beneath instead).</param>
    public static Node Paint(Node board, IReadOnlyList<Color> cornerColours, bool shadow = true)
    {
        var picture = board.Place("BoardPicture", new Vector2(BoardSize / 2), new Vector2(BoardSize));
        picture.CacheDrawing = true;
        if (shadow)
        {
            picture.ShapeChild("Shadow", new Vector2(BoardSize / 2, BoardSize / 2 + 8), new Vector2(BoardSize + 16),
                ShapeKind.RoundedRectangle, new Color(0, 0, 0, 0.35f), 22);
        }

        picture.ShapeChild("Frame", new Vector2(BoardSize / 2), new Vector2(BoardSize + 16),
            ShapeKind.RoundedRectangle, Palette.BoardEdge, 20);
        picture.ShapeChild("Surface", new Vector2(BoardSize / 2), new Vector2(BoardSize),
            ShapeKind.RoundedRectangle, Palette.Board, 12);

        for (var i = 0; i < BoardPath.TrackLength; i++)
        {
            var cell = BoardGeometry.Track[i];
            var corner = BoardPath.StartCornerAt(i);
            var fill = corner >= 0 ? cornerColours[corner] : Palette.Board;
            PaintCell(picture, $"Cell{i}", cell, fill);
            var starCorner = BoardPath.StarCornerAt(i);
            if (starCorner >= 0)
                PaintStar(picture, cell, cornerColours[starCorner].Lerp(Color.Hex("#9A8F7A"), 0.55f));
            if (corner >= 0)
                PaintStar(picture, cell, Color.White.WithAlpha(0.85f));
        }

        for (var corner = 0; corner < 4; corner++)
        {
            var colour = cornerColours[corner];
            foreach (var cell in BoardGeometry.HomeColumn(corner))
                PaintCell(picture, "Home", cell, colour.Lighter(0.12f));
            PaintBase(picture, corner, colour);
        }

        PaintCentre(picture, cornerColours);
        return picture;
    }

    private static void PaintCell(Node picture, string name, (int Col, int Row) cell, Color fill)
    {
        var centre = ToBoard(BoardGeometry.Centre(cell));
        picture.ShapeChild(name + "Line", centre, new Vector2(Pitch), ShapeKind.Rectangle, Palette.CellLine);
        picture.ShapeChild(name, centre, new Vector2(Pitch - 2), ShapeKind.RoundedRectangle, fill, 3);
    }

    private static void PaintStar(Node picture, (int Col, int Row) cell, Color colour)
    {
        var star = picture.ShapeChild("Star", ToBoard(BoardGeometry.Centre(cell)), new Vector2(Pitch * 0.72f),
            ShapeKind.Star, colour);
        star.GetComponent<Korvella.Engine.Components.Image>()!.StarPoints = 5;
    }

    private static void PaintBase(Node picture, int corner, Color colour)
    {
        var origin = ToBoard(BoardGeometry.BaseOrigin(corner));
        var size = 6 * Pitch;
        var centre = origin + new Vector2(size / 2);
        const float radius = 14f;
        picture.ShapeChild("Base", centre, new Vector2(size), ShapeKind.RoundedRectangle, colour, radius);
        picture.ShapeChild("BaseShade", centre + new Vector2(0, size * 0.25f), new Vector2(size, size / 2),
            ShapeKind.RoundedRectangle, colour.Darker(0.12f), radius);
        picture.ShapeChild("BaseYard", centre, new Vector2(size - 2.2f * Pitch), ShapeKind.RoundedRectangle,
            Color.Hex("#FFFDF6"), 18);
        foreach (var spot in BoardGeometry.BaseSpots(corner))
        {
            var at = ToBoard(spot);
            picture.ShapeChild("SpotRim", at, new Vector2(Pitch * 1.25f), ShapeKind.Circle, colour.Lighter(0.55f));
            picture.ShapeChild("Spot", at, new Vector2(Pitch * 1.0f), ShapeKind.Circle, colour.Lighter(0.25f));
        }
    }

    private static void PaintCentre(Node picture, IReadOnlyList<Color> cornerColours)
    {
        var centre = ToBoard(new Vector2(7.5f));
        picture.ShapeChild("HouseBack", centre, new Vector2(3 * Pitch), ShapeKind.Rectangle, Palette.CellLine);
        // Each corner's triangle has its base on the side where that corner's home column arrives.
        (float Rotation, Vector2 Offset)[] sides =
        [
            (90f, new Vector2(-0.75f, 0)), (180f, new Vector2(0, -0.75f)), (270f, new Vector2(0.75f, 0)),
            (0f, new Vector2(0, 0.75f)),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var (rotation, offset) = sides[corner];
            var triangle = picture.ShapeChild("House", centre + offset * Pitch, new Vector2(3 * Pitch - 2, 1.5f * Pitch - 1),
                ShapeKind.Triangle, cornerColours[corner]);
            triangle.Rotation = rotation;
        }

        picture.ShapeChild("HouseGem", centre, new Vector2(Pitch * 0.9f), ShapeKind.Star, Color.White.WithAlpha(0.9f));
    }
}
