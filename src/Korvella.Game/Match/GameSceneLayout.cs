using System.Numerics;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>
/// Where things sit on the match screen. Board positions go clockwise from the local player's,
/// bottom-left: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; each position uses the
/// board corner its pawns start from.
/// </summary>
public static class GameSceneLayout
{
    public const float BoardScale = 1040f / BoardPainter.BoardSize;
    public const float PawnSize = 26f;
    public const float DieSize = 150f;
    public const float AvatarSize = 150f;
    public static readonly Vector2 BoardCentre = new(540, 960);

    /// <summary>The board corner (0 top-left, clockwise) of a board position.</summary>
    public static int CornerOf(int position) => (position + 3) % 4;

    public static bool IsLower(int position) => position is 0 or 3;

    public static bool IsLeft(int position) => position is 0 or 1;

    /// <summary>The centre of a position's avatar.</summary>
    public static Vector2 PanelAt(int position) =>
        new(IsLeft(position) ? 170 : 910, IsLower(position) ? 1680 : 250);

    /// <summary>The centre of a position's die, beside its panel towards the middle.</summary>
    public static Vector2 DieAt(int position) =>
        new(IsLeft(position) ? 390 : 690, IsLower(position) ? 1680 : 250);

    /// <summary>The centre of a position's speech bubble, towards the board.</summary>
    public static Vector2 BubbleAt(int position) =>
        new(IsLeft(position) ? 300 : 780, IsLower(position) ? 1545 : 390);

    /// <summary>
    /// The landscape canvas (1920 × 1080): the board in the middle at the canvas's height, and a column on each
    /// side with the seats of that side, upper and lower, each panel with its die towards the board.
    /// </summary>
    public static class Landscape
    {
        public const float BoardSide = 1000f;
        public const float BoardScale = BoardSide / BoardPainter.BoardSize;
        public static readonly Vector2 BoardCentre = new(960, 540);

        /// <summary>The middle of the column beside the board on a side.</summary>
        public static float ColumnX(bool left) => left ? 230 : 1690;

        public static Vector2 PanelAt(int position) =>
            new(IsLeft(position) ? 150 : 1770, IsLower(position) ? 790 : 290);

        public static Vector2 DieAt(int position) =>
            new(IsLeft(position) ? 355 : 1565, PanelAt(position).Y);

        /// <summary>Between the side's two seats, above the lower panel or below the upper one.</summary>
        public static Vector2 BubbleAt(int position) =>
            new(ColumnX(IsLeft(position)), IsLower(position) ? 610 : 470);

        /// <summary>The triangle on the outer side of the avatar, pointing at it.</summary>
        public static Vector2 TriangleAt(int position) =>
            new(IsLeft(position) ? 30 : 1890, PanelAt(position).Y);
    }
}
