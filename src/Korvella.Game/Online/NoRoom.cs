/*
 * Answers the room interface without any connection: state reads as empty, a send reports false
 * whatever its arguments, and leaving is already complete when the call returns.
 */
using Korvella.Platform.Rooms;

namespace Korvella.Game.Online;

/// <summary>The room of a device that is in none: nothing is sent, nothing arrives.</summary>
internal sealed class NoRoom : IRoomService
{
    public bool InRoom => false;
    public int LocalMemberNumber => 0;
    public string LocalNickname => "";
    public bool IsMasterClient => false;
    public IReadOnlyList<RoomMember> Members => [];
    public float BackgroundTimeout { get; set; }

    /// <summary>
    /// Empty accessors keep no handler, so subscribing holds no object alive.
    /// </summary>
    public event Action<RoomEvent>? EventReceived
    {
        add { }
        remove { }
    }

    public event Action<RoomMember>? PlayerLeft
    {
        add { }
        remove { }
    }

    public bool RaiseEvent(byte code, EventContent content, bool reliable) => false;

    public Task LeaveRoomAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
}
