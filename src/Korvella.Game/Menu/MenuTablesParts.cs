using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>
/// What the table page was built with: the page, its title, the private-room button and each card's entry fee
/// and prize, which a table against the computer, played for no stake, does not show.
/// </summary>
public sealed record MenuTablesParts(Node Page, Text Title, Node PrivateRoomButton, IReadOnlyList<Node> Stakes);
