namespace Korvella.Server.Grains;

/// <summary>
/// One lobby, keyed by application, game version and lobby name: the rooms in it, the random-join match,
/// and the room list for the connections inside it.
/// </summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>A new room enters the list; the creator waits for it, so a random join right after finds it.</summary>
    Task AddRoomAsync(RoomListing listing);

    /// <summary>A room tells its lobby how it is now; one-way, so a busy or lost lobby never holds up a room.</summary>
    [OneWay]
    Task UpdateRoomAsync(RoomListing listing);

    [OneWay]
    Task RemoveRoomAsync(string name);

    /// <summary>
    /// The oldest open, visible, not full room whose properties include all of <paramref name="expected"/>
    /// (and whose size is <paramref name="maxPlayers"/> unless that is 0), skipping <paramref name="skip"/>.
    /// </summary>
    Task<string?> FindRandomAsync(Dictionary<string, PropertyValue> expected, int maxPlayers, string[] skip);

    /// <summary>Enters the lobby; the answer is the current room list frame.</summary>
    Task<Immutable<byte[]>> EnterAsync(Guid connection, ILobbyObserver observer, SiloAddress silo);

    Task ExitAsync(Guid connection);
}
