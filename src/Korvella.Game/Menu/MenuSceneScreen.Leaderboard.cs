using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ratings;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>
    /// The leaderboard: its window over the whole menu, and the trophy button beside the title on the home page
    /// that opens it.
    /// </summary>
    private static LeaderboardController BuildLeaderboard(Node root, Node page)
    {
        var leaderboard = LeaderboardWindow.Build(root);
        var button = page.ButtonChildParts("LeaderboardButton", new Vector2(985, 400), new Vector2(150, 150), "",
            Color.Hex("#F59F00"), () => leaderboard.Open());
        var node = button.Node;
        node.ShapeChild("Cup", new Vector2(75, 58), new Vector2(70, 60), ShapeKind.RoundedRectangle, Color.White, 22);
        node.ShapeChild("Stem", new Vector2(75, 94), new Vector2(16, 24), ShapeKind.Rectangle, Color.White);
        node.ShapeChild("Base", new Vector2(75, 110), new Vector2(56, 14), ShapeKind.RoundedRectangle, Color.White, 6);
        node.ShapeChild("Star", new Vector2(75, 56), new Vector2(26), ShapeKind.Circle, Color.Hex("#F59F00"));
        page.LabelChild("LeaderboardCaption", new Vector2(985, 500), new Vector2(190, 44), "RATINGS", 30, Palette.Text,
            FontWeight.Black).ShrinkToFit = true;
        return leaderboard;
    }
}
