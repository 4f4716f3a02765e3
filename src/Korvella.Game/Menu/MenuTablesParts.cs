using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>What the table page was built with: the page, its title and the private-room button.</summary>
public sealed record MenuTablesParts(Node Page, Text Title, Node PrivateRoomButton);
