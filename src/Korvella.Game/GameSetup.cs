using Korvella.Engine;

namespace Korvella.Game;

/// <summary>Wires the game into an app: screens, the objects that live for the whole run, the first screen.</summary>
public static class GameSetup
{
    public const string DefaultScreen = "Main_Menu_local";

    /// <summary>Registers every screen of the game with the app, and what each accepts as options.</summary>
    public static void Register(App app)
    {
        Screens.ScreenCatalog.RegisterAll(app);
        DirectStartOptions.Register(app);
    }
}
