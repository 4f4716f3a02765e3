using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// How the menu's buttons reach the windows other parts of the game hang on it: each opens its window
/// (none where this build has no such window), the link action links the account to the social network
/// (none hides the link button), and the shop's coins tab is hidden where the build sells no coins.
/// </summary>
public sealed record MenuWindowActions(
    Action? OpenShop = null,
    Action? OpenSettings = null,
    Action? OpenEditProfile = null,
    Action? LinkAccount = null,
    Node? ShopCoinsTab = null);
