using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>What the menu's header bar was built with: the bar, and the picture and name that show the player.</summary>
public sealed record MenuHeaderParts(Node Bar, Image Avatar, Text Name);
