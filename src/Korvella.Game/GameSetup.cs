using Korvella.Engine;
using Korvella.Game.Account;

namespace Korvella.Game;

/// <summary>Wires the game into an app: screens, the objects that live for the whole run, the first screen.</summary>
public static class GameSetup
{
    public const string DefaultScreen = LoginScreens.LoginSplash;

    /// <summary>Makes the app's long-lived objects and registers every screen of the game with what it accepts as options.</summary>
    public static void Register(App app)
    {
        GameServices.Of(app);
        ScreenCatalog.RegisterAll(app);
        DirectStartOptions.Register(app);
    }
}
