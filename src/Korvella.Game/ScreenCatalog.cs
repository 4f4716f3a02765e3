/*
 * Hands each screen's name and build method to the app's screen registry, either directly or
 * through the screen class's own Register method, so that a later App.Screens.Load can open the
 * screen by name alone.
 */
using Korvella.Engine;
using Korvella.Game.Account;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Game.Replay;

namespace Korvella.Game;

/// <summary>Every screen of the game by its name.</summary>
public static class ScreenCatalog
{
    public static void RegisterAll(App app)
    {
        app.Screens.Register(LocalScreens.Menu, LocalMenuScreen.Build);
        app.Screens.Register(LocalScreens.Board, LocalBoardScreen.Build);
        app.Screens.Register(GameSceneScreen.Name, GameSceneScreen.Build);
        LoginSplashScreen.Register(app);
        MenuSceneScreen.Register(app);
        ReplayScreen.Register(app);
        HistoryScreen.Register(app);
    }
}
