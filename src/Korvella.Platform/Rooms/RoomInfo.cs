namespace Korvella.Platform.Rooms;

/// <summary>
/// A room as the service describes it: in the lobby's list or the answer to a lookup by its name (with only
/// its lobby-visible properties), or the room this device is in (with all of them).
/// </summary>
public sealed record RoomInfo(string Name, int MemberCount, int MaxPlayers, bool IsOpen, bool IsVisible,
    IReadOnlyDictionary<string, EventContent> Properties)
{
    /// <summary>Open and not full: a join by its name would be let in, as things stood when it was described.</summary>
    public bool CanBeJoined => IsOpen && MemberCount < MaxPlayers;
}
