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
public sealed class ChatClient : IChatService
{
    public const string Path = "/chat";


    private readonly Uri _endpoint;
    private readonly string _applicationId;
    private readonly string _gameVersion;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<Action> _arrived = new();
    private readonly PendingRequests _requests = new();
    private FrameSocket? _socket;
    private Task _running = Task.CompletedTask;
    private TaskCompletionSource? _connecting;
    private bool _connected;
    private string _userId = "";

    public ChatClient(Uri server, string applicationId, string gameVersion, Action<string>? log = null)
    {
        _endpoint = FrameSocket.EndpointOf(server, Path);
        _applicationId = applicationId;
        _gameVersion = gameVersion;
        _log = log ?? (_ => { });
    }

    public bool IsConnected => _connected;

    public string UserId => _userId;

    public event Action? Connected;
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action<IReadOnlyList<string>>? Subscribed;
    public event Action<string, int>? StatusUpdated;
    public event Action<string, string>? PrivateMessageReceived;

    public async Task ConnectAsync(string userId, IReadOnlyDictionary<string, string> authParameters,
        CancellationToken cancellationToken = default)
    {
        if (_socket != null)
            throw new RoomServiceException(ErrorCode.NotAllowedNow, DisconnectCause.None, "Already connected.");
        var auth = new FrameWriter(OpCode.Authenticate).Name(_applicationId).Name(_gameVersion).Name(userId)
            .StringTable(authParameters).ToArray();
        var socket = new FrameSocket(FrameSet.ChatServer);
        var connecting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _socket = socket;
        _connecting = connecting;
        try
        {
            await socket.OpenAsync(_endpoint, cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            _socket = null;
            var reason = $"Could not reach the chat service: {e.Message}";
            _arrived.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectionLost, reason));
            throw new RoomServiceException(ErrorCode.Ok, DisconnectCause.ConnectionLost, reason);
        }

        socket.Send(auth);
        _running = RunAsync(socket);
        await connecting.Task.WaitAsync(cancellationToken);
    }

    public void Service()
    {
        // Only what is there now: a callback that causes more traffic is served next frame.
        for (var count = _arrived.Count; count > 0 && _arrived.TryDequeue(out var step); count--)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                _log($"A chat callback failed: {e}");
            }
        }
    }

    public Task SubscribeAsync(IReadOnlyList<string> channels, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.Subscribe).Int32(id).NameList([.. channels]),
            () => Subscribed?.Invoke(channels), cancellationToken);

    public Task SetOnlineStatusAsync(int status, CancellationToken cancellationToken = default)
    {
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

    public async Task DisconnectAsync()
    {
        var socket = _socket;
        if (socket == null)
            return;
        await socket.CloseAsync(DisconnectCause.ClientDisconnect, "The client disconnected.");
        await _running;
    }

    private Task Request(Func<int, FrameWriter> build, Action? onSuccess, CancellationToken cancellationToken)
    {
        var socket = _socket;
        if (socket == null || !_connected)
        {
            return Task.FromException(new RoomServiceException(ErrorCode.NotAllowedNow, DisconnectCause.None,
                "Not connected to the chat service."));
        }

        return _requests.Send(socket, build, onSuccess, cancellationToken);
    }

    private async Task RunAsync(FrameSocket socket)
    {
        var (cause, reason) = await socket.RunAsync(OnFrame, _log);
        var failed = _requests.TakeAll();

        _arrived.Enqueue(() =>
        {
            if (_socket == socket)
                _socket = null;
            _connected = false;
            var error = new RoomServiceException(ErrorCode.Ok, cause, reason);
            foreach (var pending in failed)
                pending.Task.TrySetException(error);
            _connecting?.TrySetException(error);
            Disconnected?.Invoke(cause, reason);
        });
    }

    private void OnFrame(OpCode op, byte[] frame)
    {
        var reader = new FrameReader(frame);
        reader.TryReadOpCode(out _);
        switch (op)
        {
            case OpCode.Connected:
                reader.TryReadName(out var userId);
                _arrived.Enqueue(() =>
                {
                    _connected = true;
                    _userId = userId;
                    Connected?.Invoke();
                    _connecting?.TrySetResult();
                });
                break;
            case OpCode.Result:
                reader.TryReadInt32(out var request);
                reader.TryReadByte(out var error);
                reader.TryReadText(out var message);
                if (!_requests.TryTake(request, out var pending))
                    break;
                _arrived.Enqueue(() =>
                {
                    if (error == (byte)ErrorCode.Ok)
                    {
                        pending.OnSuccess?.Invoke();
                        pending.Task.TrySetResult();
                    }
                    else
                    {
                        pending.Task.TrySetException(new RoomServiceException((ErrorCode)error, DisconnectCause.None,
                            message));
                    }
                });
                break;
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
            case OpCode.Error:
                reader.TryReadByte(out var refused);
                reader.TryReadText(out var why);
                _log($"The chat service refused a frame: {(ErrorCode)refused}: {why}");
                break;
        }
    }

}
