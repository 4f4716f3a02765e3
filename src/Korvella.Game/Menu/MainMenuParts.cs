using Korvella.Engine.Scene;
using Korvella.Game.Social;

namespace Korvella.Game.Menu;

/// <summary>Everything the menu's builder made that <see cref="MainMenuController"/> shows, hides and writes.</summary>
public sealed record MainMenuParts(
    MenuHeaderParts Header,
    Node Title,
    MenuHomeParts Home,
    MenuTablesParts Tables,
    MenuConfigurationParts Configuration,
    MenuDialogParts Dialogs,
    FriendsList Friends,
    MenuWindowActions Windows);
