using Korvella.Protocol;
using Korvella.Server.Grains;

namespace Korvella.Server.Realtime;

/// <summary>
/// One stay of a connection in one room: the grain observer for it, and the stamp its events carry.
/// Frames that the room sends before the client has been told it joined wait here, so a client never
/// hears of a room it does not know it is in; frames after the stay ended are dropped (and counted in
/// <paramref name="late"/>: the room had not heard of the end yet when it sent them).
/// </summary>
public sealed class RoomMembership(string roomKey, IRoomGrain grain, FrameConnection connection,
    LateFrames? late = null) : IRoomObserver
{
    private readonly Lock _gate = new();
    private List<byte[]>? _waiting = [];
    private bool _ended;
    private bool _released;

    public string RoomKey { get; } = roomKey;

    /// <summary>The room, looked up once per stay rather than once per event.</summary>
    public IRoomGrain Grain { get; } = grain;

    /// <summary>
    /// The room itself when it lives on this node: the connection relays its events to it directly. Null
    /// for a room on another node, whose events go through <see cref="Grain"/>.
    /// </summary>
    public RoomGrain? Here { get; set; }

    public int Number { get; private set; }

    /// <summary>The front of every event this member raises: op, member number and nickname.</summary>
    public byte[] Stamp { get; private set; } = [];

    public IRoomObserver? Reference { get; set; }

    /// <summary>The client's connection: the room looks at whether it keeps up.</summary>
    public FrameConnection Connection { get; } = connection;

    /// <summary>The id of this stay among the node's local connections.</summary>
    public Guid Stay { get; set; }

    /// <summary>
    /// The room has let this stay go (its seat was taken over by another connection of the account, its
    /// turn ran out, or it could not pay a match's fee): the connection is no longer in the room, and hears nothing more from it.
    /// </summary>
    public bool Released => Volatile.Read(ref _released);

    public void OnFrame(Immutable<byte[]> frame)
    {
        lock (_gate)
        {
            if (_ended)
            {
                late?.Dropped(RoomKey);
                return;
            }

            // Sent under the lock too, so frames keep the order the room gave them.
            if (_waiting != null)
                _waiting.Add(frame.Value);
            else
                Connection.Send(frame.Value);
            if (LetsGo(frame.Value))
            {
                _ended = true;
                Volatile.Write(ref _released, true);
            }
        }
    }

    /// <summary>
    /// The room's error frames that end a stay: after them the room no longer counts it a member (its seat was
    /// taken over, its turn ran out, or it could not pay the fee of the match that started).
    /// </summary>
    private static bool LetsGo(byte[] frame) => frame.Length > 1 && frame[0] == (byte)OpCode.Error
        && (ErrorCode)frame[1] is ErrorCode.SeatTakenOver or ErrorCode.SeatTimedOut or ErrorCode.NotEnoughCoins;

    /// <summary>The client has been sent its JoinedRoom: pass on what waited, then everything as it comes.</summary>
    public void Open(int number, byte[] stamp)
    {
        Number = number;
        Stamp = stamp;
        lock (_gate)
        {
            foreach (var frame in _waiting ?? [])
                Connection.Send(frame);
            _waiting = null;
        }
    }

    public void End()
    {
        lock (_gate)
            _ended = true;
    }
}
