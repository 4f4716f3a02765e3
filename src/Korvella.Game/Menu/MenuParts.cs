using Korvella.Engine.Scene;
using Korvella.Game.Lobby;

namespace Korvella.Game.Menu;

/// <summary>
/// What the menu's builder made, for the builders of the windows the menu hosts: the screen's root,
/// the menu controller whose buttons open them, the layer their windows go in (above the menu's pages and
/// dialogs, below the waiting screen), and the home page that shows again when a window closes.
/// </summary>
public sealed record MenuParts(Node Root, MainMenuController Menu, Node Windows, TableSetupController Configuration,
    MenuCarousel Carousel, Node HomePage);
