using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Replay;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The home page's HISTORY button: the player's last matches, each to be watched again.</summary>
    private static Button BuildHistoryButton(Node page) =>
        page.ButtonChild("HistoryButton", new Vector2(150, 1690), new Vector2(240, 90), "HISTORY", Palette.PanelLight,
            () =>
            {
                if (page.App is { } app)
                    HistoryScreen.Open(app);
            }, 34, shrinkToFit: true);
}
