using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Lobby;

namespace Korvella.Game.Menu;

/// <summary>
/// What the configuration screen was built with: the screen and its controller, the way back, the title,
/// the table art and the private-room note that take turns, the start button's caption, and the question
/// that leads to joining by code.
/// </summary>
public sealed record MenuConfigurationParts(
    Node Screen,
    TableSetupController Controller,
    Node BackButton,
    Text Title,
    Node TableArt,
    Node RoomNote,
    Text StartCaption,
    Node CodeQuestion);
