namespace Korvella.Platform.Rooms;

/// <summary>
/// The room of the realtime room service as the match sees it: raise custom events to the other
/// members, receive theirs, know who is in the room, learn who leaves, leave. Every event is
/// raised on the app's main loop; an implementation that hears the network on another thread
/// hands its events to the main loop first. Calls that ask the service for something return a task
/// that completes on any thread; the game hands their results to its main loop through one adapter.
/// </summary>
public interface IRoomService
{
    /// <summary>True while this device is a member of a room.</summary>
    bool InRoom { get; }

    /// <summary>This device's own member number (0 when not in a room).</summary>
    int LocalMemberNumber { get; }

    /// <summary>This device's nickname in the room: the player's account id.</summary>
    string LocalNickname { get; }

    /// <summary>True when this device is the room's master client.</summary>
    bool IsMasterClient { get; }

    /// <summary>The members now in the room, this device included.</summary>
    IReadOnlyList<RoomMember> Members { get; }

    /// <summary>
    /// Seconds the connection may stay silent while the app is in the background before the service
    /// drops it.
    /// </summary>
    float BackgroundTimeout { get; set; }

    /// <summary>A custom event from another member (events are never echoed to their sender).</summary>
    event Action<RoomEvent>? EventReceived;

    /// <summary>A member left the room (or its connection was dropped).</summary>
    event Action<RoomMember>? PlayerLeft;

    /// <summary>
    /// Sends an event to every other member, not cached for later joiners. Refused silently when
    /// this device is in no room; the return value says whether it was sent.
    /// </summary>
    bool RaiseEvent(byte code, EventContent content, bool reliable);

    /// <summary>Leaves the room; completes at once when this device is in none.</summary>
    Task LeaveRoomAsync(CancellationToken cancellationToken = default);
}
