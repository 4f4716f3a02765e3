using Korvella.Engine;

namespace Korvella.Game.Screens;

/// <summary>Every screen of the game by its name.</summary>
public static class ScreenCatalog
{
    public static void RegisterAll(App app)
    {
    }
}
