using System.Numerics;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;
using static Korvella.Game.Match.GameSceneLayout;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    /// <summary>
    /// The table on the landscape canvas: the board at the canvas's height in the middle, the left column with
    /// the left seats, the leave button, the turn banner and the chat button, the right one with the right seats,
    /// the prizes and the tip (or the two-seat menu). The pawns, cells and locks are the board's children and
    /// travel with it.
    /// </summary>
    private static void ArrangeLandscape(CanvasLayout layout, SceneParts s)
    {
        if (!layout.IsLandscape)
            return;
        var board = Landscape.BoardCentre;
        layout.Place(s.Board!, board, scale: Landscape.BoardScale);
        layout.Place(s.BoardShadow!, board + new Vector2(0, 22),
            new Vector2(BoardPainter.BoardSize) * Landscape.BoardScale + new Vector2(30));
        for (var position = 0; position < 4; position++)
        {
            layout.Place(s.Dice[position], Landscape.DieAt(position));
            layout.Place(s.Panels[position].Panel, Landscape.PanelAt(position));
            layout.Place(s.Bubbles[position], Landscape.BubbleAt(position));
            layout.Place(s.Triangles[position], Landscape.TriangleAt(position));
        }

        var left = Landscape.ColumnX(true);
        var right = Landscape.ColumnX(false);
        layout.Place(s.LeaveButton!, new Vector2(110, 62));
        layout.Place(s.Banner!, new Vector2(left, 540), scale: 0.58f);
        layout.Place(s.ChatButton!, new Vector2(left, 1010));
        layout.Place(s.PrizeBar!, new Vector2(right, 540), scale: 0.84f);
        var topRight = new Vector2(1810, 62);
        layout.Place(s.TipButton!, topRight);
        if (s.SmallMenu is { } menu)
            layout.Place(menu, menu.Position + topRight - new Vector2(985, 78));
        layout.Place(s.TipPanel!, new Vector2(960, 250), scale: 0.9f);
        layout.Place(s.ChatWindow!, new Vector2(960, 600), scale: 0.85f);
        // The result and player cards are taller than the landscape canvas: their frames shrink them to fit.
        foreach (var frame in s.CardFrames)
            layout.Scale(frame, 0.8f);
    }
}
