/*
 * Turns chat calls into request frames and the server's chat frames into events. Each outgoing
 * call builds its frame around an id that the base class's Request supplies, and its task
 * completes when the result frame with that id has been handled. The base class's steps and this
 * class's own status and message events share one queue, which keeps them in arrival order. A
 * successful connect also completes through that queue, so awaiting it needs Service to keep
 * running.
 */
using System.Collections.Concurrent;
using Korvella.Platform.Net;
using Korvella.Platform.Rooms;
using Korvella.Protocol;

namespace Korvella.Platform.Chat;

/// <summary>
/// The client of the server's <c>/chat</c> endpoint. A network thread reads frames into a queue;
/// <see cref="Service"/> empties it on the caller's loop, so state, callbacks and task completions all
/// happen there.
/// </summary>
public sealed class ChatClient : FrameServiceClient, IChatService
{
    public const string Path = "/chat";

    private readonly ConcurrentQueue<Action> _arrived = new();
    /// <summary>
    /// Set by the queued connect step and kept after a disconnect, until the next connect replaces
    /// it.
    /// </summary>
    private string _userId = "";

    public ChatClient(Uri server, string applicationId, string gameVersion, Action<string>? log = null)
        : base(server, Path, FrameSet.ChatServer, "chat service", applicationId, gameVersion, log)
    {
    }

    public string UserId => _userId;

    public event Action? Connected;
    public event Action<ConnectionEnd>? Disconnected;
    public event Action<IReadOnlyList<string>>? Subscribed;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string>? PrivateMessageReceived;

    public void Service()
    {
        // Only what is there now: a callback that causes more traffic is served next frame.
        for (var count = _arrived.Count; count > 0 && _arrived.TryDequeue(out var step); count--)
        {
            // A step that throws is logged here, so the steps queued behind it still run.
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log($"A chat callback failed: {e}");
            }
        }
    }

    /// <summary>
    /// A result frame brings no channel names, so Subscribed gets the caller's own list. It is
    /// raised just before the task completes, and not when the server refuses.
    /// </summary>
    public Task SubscribeAsync(IReadOnlyList<string> channels, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.Subscribe).Int32(id).NameList([.. channels]),
            () => Subscribed?.Invoke(channels), cancellationToken);

    public Task SetOnlineStatusAsync(int status, CancellationToken cancellationToken = default)
    {
        // Checked before the cast below: 256 would otherwise become byte 0 and go out as a
        // different status.
        if (status is < 0 or > ProtocolLimits.MaxStatus)
        {
            return Task.FromException(new RoomServiceException(ErrorCode.InvalidValue, DisconnectCause.None,
                $"A status is 0 to {ProtocolLimits.MaxStatus}, not {status}."));
        }

        return Request(id => new FrameWriter(OpCode.SetStatus).Int32(id).Byte((byte)status), null, cancellationToken);
    }

    public Task AddFriendsAsync(IReadOnlyList<string> userIds, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.Follow).Int32(id).NameList([.. userIds]), null, cancellationToken);

    public Task RemoveFriendsAsync(IReadOnlyList<string> userIds, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.Unfollow).Int32(id).NameList([.. userIds]), null, cancellationToken);

    public Task SendPrivateMessageAsync(string target, string text, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.SendPrivateMessage).Int32(id).Name(target).Text(text), null,
            cancellationToken);

    protected override void Post(Action step) => _arrived.Enqueue(step);

    protected override Action OnConnected(ref FrameReader reader)
    {
        // Read now because a lambda cannot capture a ref parameter; the step keeps only the
        // decoded name.
        reader.TryReadName(out var userId);
        return () =>
        {
            // Set before the event, so Connected handlers already see the new UserId.
            _userId = userId;
            Connected?.Invoke();
        };
    }

    /// <summary>
    /// Also runs when the socket could not be opened, so Disconnected can come without a Connected
    /// before it.
    /// </summary>
    protected override void RaiseDisconnected(DisconnectCause cause, string reason) =>
        Disconnected?.Invoke(new ConnectionEnd(cause, reason));

    protected override void OnServiceFrame(OpCode op, ref FrameReader reader)
    {
        // The socket has already checked the frame's layout, so the read results are not tested;
        // other opcodes are ignored.
        switch (op)
        {
            case OpCode.StatusUpdate:
                reader.TryReadName(out var user);
                reader.TryReadByte(out var status);
                _arrived.Enqueue(() => StatusUpdated?.Invoke(user, status));
                break;
            case OpCode.PrivateMessage:
                reader.TryReadName(out var sender);
                reader.TryReadText(out var text);
                _arrived.Enqueue(() => PrivateMessageReceived?.Invoke(sender, text));
                break;
        }
    }
}
