using Korvella.Engine.Scene;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>The table's board alone, as a screen that shows a match again builds it.</summary>
/// <param name="Board">The board's controller, showing <c>Board.Match</c>; it has no table.</param>
/// <param name="Node">The board's node.</param>
/// <param name="SeatColours">Each seat's colour as its pawns wear it.</param>
public sealed record ReplayBoardParts(BoardController Board, Node Node, IReadOnlyList<Engine.Rendering.Color> SeatColours);

public static partial class GameSceneScreen
{
    /// <summary>
    /// The table's board, cells and pawns under <paramref name="root"/>, with the same pawn views as at the
    /// table, seated for <paramref name="match"/> as seat 0's device sees it: each seat in its own corner, in the
    /// colours of colour turn 0. Positions no seat uses show nothing.
    /// </summary>
    public static ReplayBoardParts BuildReplayBoard(Engine.App app, Node root, MatchState match)
    {
        var scene = new SceneParts(app, root);
        var boardNode = BuildBoard(scene);
        var positions = match.Seats.Select(s => s.Corner).ToArray();
        var board = new BoardController
        {
            PawnSets = [.. scene.Pawns.Select(set => (IReadOnlyList<Node>)[.. set])], SeatPositions = positions,
        };
        boardNode.AddComponent(board);
        var colours = BoardColourTable.Colours(0).Select(TableController.ToColor).ToArray();
        scene.BoardPicture.Rotation = BoardColourTable.RotationDegrees(0);
        for (var position = 0; position < 4; position++)
        {
            var seat = Array.IndexOf(positions, position);
            for (var k = 0; k < 4; k++)
            {
                var parts = scene.PawnParts[position][k];
                var pawn = AddPawn(scene, board, position, k);
                pawn.SetPlayerIndex(Math.Max(0, seat));
                scene.Tokens[parts.Body].Tint(colours[position]);
                parts.Node.SetActive(seat >= 0);
            }

            scene.HomeLocks[position].SetActive(false);
        }

        board.Match = match;
        return new ReplayBoardParts(board, boardNode, [.. positions.Select(p => colours[p])]);
    }
}
