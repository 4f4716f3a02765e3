namespace Korvella.Server.Grains;

/// <summary>
/// What a room is created with: its lobby, size, flags, properties and which of them the lobby shows; a room
/// the server made for a rematch also names the accounts it admits (<see cref="Invited"/>, null: anyone).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomSetup(
    [property: Id(0)] string LobbyKey,
    [property: Id(1)] string Name,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible,
    [property: Id(5)] Dictionary<string, PropertyValue> Properties,
    [property: Id(6)] string[] LobbyKeys,
    [property: Id(7)] string[]? Invited = null);
