/*
 * Fills the app's screen registry, pairing three names with builders here and handing the app to
 * two screen classes that do their own registering.
 */
using Korvella.Engine;
using Korvella.Game.Local;

namespace Korvella.Game.Screens;

/// <summary>Every screen of the game by its name.</summary>
public static class ScreenCatalog
{
    public static void RegisterAll(App app)
    {
        // Build is passed as a method, not called here.
        app.Screens.Register(LocalScreens.Menu, LocalMenuScreen.Build);
        app.Screens.Register(LocalScreens.Board, LocalBoardScreen.Build);
        app.Screens.Register(GameScene.GameSceneScreen.Name, GameScene.GameSceneScreen.Build);
        LoginSplash.LoginSplashScreen.Register(app);
        MenuScene.MenuSceneScreen.Register(app);
    }
}
