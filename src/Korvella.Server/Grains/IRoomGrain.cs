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

    /// <summary>
    /// The member's connection ended without leaving: during a match it keeps its seat for the rejoin
    /// grace, and the same account joining again takes it back; otherwise it leaves.
    /// </summary>
    Task DropAsync(int number);

    /// <summary>What the room's referee holds (for tests and diagnostics).</summary>
    Task<RefereeReport> ReportAsync();

    /// <summary>Changes the flags named in <paramref name="mask"/> to <paramref name="values"/>.</summary>
    Task<ErrorCode> SetFlagsAsync(int number, RoomFlags mask, RoomFlags values);

    /// <summary>
    /// Hands an already stamped event frame (of event <paramref name="code"/>) to every member but its
    /// sender; during a match, a match event goes only once the referee has applied it.
    /// </summary>
    Task RelayAsync(int sender, byte code, Immutable<byte[]> frame);
}
