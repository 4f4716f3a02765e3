namespace Korvella.Platform.Rooms;

/// <summary>
/// A room as the service describes it: in the lobby's list (with only its lobby-visible properties)
/// or the room this device is in (with all of them).
/// </summary>
public sealed record RoomInfo(string Name, int MemberCount, int MaxPlayers, bool IsOpen, bool IsVisible,
    IReadOnlyDictionary<string, EventContent> Properties);
