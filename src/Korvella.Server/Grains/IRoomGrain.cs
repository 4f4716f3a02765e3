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
    /// (<paramref name="byName"/> false) also when the room is not visible. An account that is a member
    /// already takes its seat back (after a drop) or over (from its other connection, which is told).
    /// </summary>
    Task<JoinOutcome> JoinAsync(RoomJoiner joiner, bool byName);

    /// <summary>
    /// The room as a lookup by its name sees it (as it would be listed, flags and member count as of now),
    /// or null when there is no such room; visible or not, as a join by name would find it.
    /// </summary>
    Task<RoomListing?> LookUpAsync();

    /// <summary>
    /// The member leaves, when <paramref name="stay"/> still holds its seat (a seat that another connection
    /// of the account took over stays).
    /// </summary>
    Task LeaveAsync(int number, Guid stay);

    /// <summary>
    /// The member's connection ended without leaving: during a match it keeps its seat for the rejoin
    /// grace, and the same account joining again takes it back; otherwise it leaves. Nothing when
    /// <paramref name="stay"/> no longer holds the seat.
    /// </summary>
    Task DropAsync(int number, Guid stay);

    /// <summary>
    /// A friend of <paramref name="friend"/> watches the room's running match, in which that account holds a human
    /// seat and is a member: it gets how the match started and the events of every finished turn, then those of
    /// each turn as it ends. Refused (RoomNotFound) when there is no such match or seat, AlreadyInRoom for a member,
    /// RoomFull past the room's watchers. Whether the watcher may watch that player is the caller's to check.
    /// </summary>
    Task<ErrorCode> AddWatcherAsync(RoomWatcher watcher, string friend);

    /// <summary>The watch of this connection ends (it asked, or its connection closed).</summary>
    Task RemoveWatcherAsync(Guid connection);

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
    /// sender waits for it before sending more. Frames of a <paramref name="stay"/> that no longer holds
    /// the sender's seat are dropped.
    /// </summary>
    Task<Guid> RelayAsync(int sender, Guid stay, int stampLength, Immutable<byte[][]> frames);

    /// <summary>
    /// Makes the room empty for a rematch: a private room that admits only <see cref="RoomSetup.Invited"/>, the
    /// first of them to join becoming its master; it goes again when none has come within its wait. False when
    /// a room of that name exists.
    /// </summary>
    Task<bool> ReserveAsync(RoomSetup setup);

    /// <summary>
    /// Every seat of the finished match accepted its rematch: the room makes the new private room and tells the
    /// seats its name. The room calls it on itself.
    /// </summary>
    [OneWay]
    Task MakeRematchAsync();

    /// <summary>
    /// Pays the prizes the room's referee has seen placed and closes ended matches in the ledger, then lets
    /// the frames that waited for it go on. The room calls it on itself.
    /// </summary>
    [OneWay]
    Task SettleAsync();
}
