using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>The menus' way into the local game.</summary>
public sealed class LocalManager : Component
{
    public void LocalGame() => App.Screens.Load(LocalScreens.Menu);
}
