namespace Korvella.Server.Grains;

/// <summary>A room as its lobby knows it: enough to list it and to match a random join against it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomListing(
    [property: Id(0)] string Name,
    [property: Id(1)] int MemberCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible,
    [property: Id(5)] Dictionary<string, PropertyValue> Properties,
    [property: Id(6)] string[] LobbyKeys);
