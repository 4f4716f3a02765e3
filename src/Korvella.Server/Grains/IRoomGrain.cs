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

    /// <summary>
    /// Adds a member; refused when the room does not exist, is closed or is full, and a random join
    /// (<paramref name="byName"/> false) also when the room is not visible.
    /// </summary>
    Task<JoinOutcome> JoinAsync(RoomJoiner joiner, bool byName);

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
    /// Hands already stamped event frames of one sender, in the order it sent them, to every member but
    /// the sender, one after the other; during a match, a match event goes only once the referee has
    /// applied it, and a refused one is answered alone. Every frame starts with the sender's stamp of
    /// <paramref name="stampLength"/> bytes, and the event code follows it. A quiet connection sends one
    /// frame a call; a busy one sends what it read while its previous call was under way. The answer is
    /// the connection id of a member on this node that is behind with its frames, or an empty id: the
    /// sender waits for it before sending more.
    /// </summary>
    Task<Guid> RelayAsync(int sender, int stampLength, Immutable<byte[][]> frames);

    /// <summary>
    /// Pays the prizes the room's referee has seen placed and closes ended matches in the ledger, then lets
    /// the frames that waited for it go on. The room calls it on itself.
    /// </summary>
    [OneWay]
    Task SettleAsync();
}
