using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Ratings;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>
    /// The leaderboard: its window over the whole menu, and the trophy button beside the title on the home page
    /// that opens it.
    /// </summary>
    /// <returns>The window's controller, and the trophy with its caption (which the landscape layout moves).</returns>
    private static (LeaderboardController Window, Node[] Trophy) BuildLeaderboard(Node root, Node page)
    {
        var leaderboard = LeaderboardWindow.Build(root);
        var button = page.ButtonChildParts("LeaderboardButton", new Vector2(1000, 400), new Vector2(130, 130), "",
            Color.Hex("#F59F00"), () => leaderboard.Open());
        var node = button.Node;
        node.ShapeChild("Cup", new Vector2(65, 50), new Vector2(62, 52), ShapeKind.RoundedRectangle, Color.White, 22);
        node.ShapeChild("Stem", new Vector2(65, 82), new Vector2(14, 22), ShapeKind.Rectangle, Color.White);
        node.ShapeChild("Base", new Vector2(65, 96), new Vector2(50, 12), ShapeKind.RoundedRectangle, Color.White, 6);
        node.ShapeChild("Star", new Vector2(65, 48), new Vector2(22), ShapeKind.Circle, Color.Hex("#F59F00"));
        var caption = page.LabelChild("LeaderboardCaption", new Vector2(1000, 492), new Vector2(150, 40), "RATINGS", 28,
            Palette.Text, FontWeight.Black);
        caption.ShrinkToFit = true;
        if (root.App?.FindSingle<LoginStart>() is { MenuChoice: "leaderboard" } start)
        {
            start.MenuChoice = null;
            root.App.Scheduler.After(0.3, () => leaderboard.Open(), "OpenOnStart", root);
        }

        return (leaderboard, [node, caption.Node]);
    }
}
