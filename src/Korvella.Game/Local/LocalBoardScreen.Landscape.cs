using System.Numerics;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Local;

public static partial class LocalBoardScreen
{
    /// <summary>The parts of the local board that its layouts place; the pawns and cells are the board's.</summary>
    private sealed record LocalBoardParts(Node Board, IReadOnlyList<Node> Panels, Node Die, Node Hint, Node Exit,
        Node Title);

    public const float LandscapeBoardScale = 1000f / BoardPainter.BoardSize;
    private const float LandscapePanelScale = 0.85f;

    /// <summary>
    /// The landscape canvas: the board in the middle at the canvas's height, each corner's panel beside it on
    /// that corner's side, the close button and the hint in the left column, the title in the right one. The
    /// die follows the panel of the side it stands at.
    /// </summary>
    private static void Arrange(CanvasLayout layout, LocalBoardParts parts, LocalGameController game)
    {
        if (layout.IsLandscape)
        {
            layout.Place(parts.Board, new Vector2(960, 540), scale: LandscapeBoardScale);
            for (var corner = 0; corner < parts.Panels.Count; corner++)
            {
                var top = corner is 0 or 1;
                var left = corner is 0 or 3;
                layout.Place(parts.Panels[corner], new Vector2(left ? 232 : 1688, top ? 300 : 780),
                    scale: LandscapePanelScale);
            }

            layout.Scale(parts.Die, LandscapePanelScale);
            layout.Place(parts.Exit, new Vector2(70, 62), scale: 0.9f);
            layout.Place(parts.Hint, new Vector2(232, 540), new Vector2(430, 150));
            layout.Place(parts.Title, new Vector2(1688, 62), scale: 0.75f);
        }

        game.FollowLayout();
    }
}
