using Korvella.Platform.Net;
using Korvella.Protocol;

namespace Korvella.Platform.Rooms;

/// <summary>
/// The whole realtime room service as the session manager uses it: connecting with the backend's
/// token, the master server and the default lobby, finding, creating, joining and leaving rooms, the
/// room's flags and members, and the background time-out. Every event is raised on the app's main
/// loop; tasks complete on any thread and fault with a <see cref="RoomServiceException"/>.
/// </summary>
public interface IRealtimeRoomService : IRoomService
{
    /// <summary>Connected and authenticated, in a room or not.</summary>
    bool IsConnected { get; }

    /// <summary>On the master server: connected and in no room.</summary>
    bool IsInMaster { get; }

    bool IsInLobby { get; }

    /// <summary>The room this device is in, or null.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>The lobby's rooms as last listed, oldest first.</summary>
    IReadOnlyList<RoomInfo> RoomList { get; }

    /// <summary>The member number of the room's master client (0 when not in a room).</summary>
    int MasterMemberNumber { get; }

    event Action? ConnectedToMaster;

    event Action<ConnectionEnd>? Disconnected;

    event Action? JoinedLobby;

    event Action? LeftLobby;

    event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    event Action<RoomInfo>? JoinedRoom;

    event Action? LeftRoom;

    /// <summary>
    /// The service took this device out of its room (its turn ran out, another connection of the account took
    /// the seat, it could not pay the match's fee), with the reason it gave; the device is in no room from
    /// then on, and <see cref="LeftRoom"/> follows.
    /// </summary>
    event Action<RoomRemoval>? RemovedFromRoom;

    event Action<RoomMember>? PlayerJoined;

    event Action<RoomMember>? MasterClientSwitched;

    /// <summary>Connects and authenticates; completes when this device is on the master server.</summary>
    Task ConnectAsync(string userId, IReadOnlyDictionary<string, string> authParameters,
        CancellationToken cancellationToken = default);

    Task SetNicknameAsync(string nickname, CancellationToken cancellationToken = default);

    Task JoinLobbyAsync(CancellationToken cancellationToken = default);

    Task LeaveLobbyAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Joins the oldest open, visible, not full room with all of <paramref name="expected"/>; faults with NoMatchFound
    /// when none.
    /// </summary>
    Task JoinRandomRoomAsync(IReadOnlyDictionary<string, EventContent> expected, int maxPlayers = 0,
        CancellationToken cancellationToken = default);

    /// <summary>Creates and enters a room; a null name lets the service choose one.</summary>
    Task CreateRoomAsync(string? name, RoomOptions options, CancellationToken cancellationToken = default);

    Task JoinRoomAsync(string name, CancellationToken cancellationToken = default);

    /// <summary>
    /// The room named exactly <paramref name="name"/> as it is now, with its lobby-visible properties, whether
    /// the lobby lists it or not (a private room's code); null when there is no such room. The service budgets
    /// names that find nothing: past the budget the task faults with Throttled, whatever the name.
    /// </summary>
    Task<RoomInfo?> LookUpRoomAsync(string name, CancellationToken cancellationToken = default);

    /// <summary>
    /// The seat a room keeps for this device's account after its connection dropped mid-match, with the
    /// seconds of grace left; null when no room keeps one. Joining that room by name takes the seat back.
    /// </summary>
    Task<HeldSeat?> FindHeldSeatAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Watches the running table of a friend, by the friend's account id: the room's own events of the watch
    /// (how the match started, then its finished turns) arrive through <see cref="EventReceived"/>. Refused with a
    /// <see cref="RoomServiceException"/> when there is no table of that player this account may watch.
    /// </summary>
    Task WatchTableAsync(string friendId, CancellationToken cancellationToken = default);

    /// <summary>Ends the watch (nothing when there is none).</summary>
    Task StopWatchingAsync(CancellationToken cancellationToken = default);

    /// <summary>This connection watches a friend's table.</summary>
    bool IsWatching { get; }

    Task SetRoomOpenAsync(bool open, CancellationToken cancellationToken = default);

    Task SetRoomVisibleAsync(bool visible, CancellationToken cancellationToken = default);

    /// <summary>
    /// The app was minimised (true) or restored (false); minimised longer than the background time-out disconnects.
    /// </summary>
    void SetPaused(bool paused);

    Task DisconnectAsync();
}
