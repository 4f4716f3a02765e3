using Korvella.Protocol;

namespace Korvella.Server.Grains;

/// <summary>
/// One room, keyed by application, game version and room name: its members and master client, its
/// flags and properties, and the relay of its members' events.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Creates the room with its creator as member 1; refused when the room already exists.</summary>
    Task<JoinOutcome> CreateAsync(RoomSetup setup, RoomJoiner creator);

    /// <summary>Adds a member; refused when the room does not exist, is closed or is full.</summary>
    Task<JoinOutcome> JoinAsync(RoomJoiner joiner);

    Task LeaveAsync(int number);

    /// <summary>Changes the flags named in <paramref name="mask"/> to <paramref name="values"/>.</summary>
    Task<ErrorCode> SetFlagsAsync(int number, RoomFlags mask, RoomFlags values);

    /// <summary>Hands an already stamped event frame to every member but its sender.</summary>
    Task RelayAsync(int sender, Immutable<byte[]> frame);
}
