using System.Diagnostics.CodeAnalysis;
using Korvella.Platform.Rooms;
using Korvella.Protocol;

namespace Korvella.Platform.Net;

/// <summary>
/// What the room and chat clients share: connecting and authenticating, requests and their results, the
/// read loop and the disconnect. Frames are read on a network thread; every state change and callback runs
/// through <see cref="Post"/>, in arrival order, on the loop the client belongs to. A client handles the
/// frames of its own service and keeps its own state.
/// </summary>
public abstract class FrameServiceClient
{
    private readonly Uri _endpoint;
    private readonly string _applicationId;
    private readonly string _gameVersion;
    private readonly FrameSet _frames;
    private readonly string _serviceName;
    private readonly PendingRequests _requests = new();
    private Task _running = Task.CompletedTask;
    private TaskCompletionSource? _connecting;

    /// <param name="serviceName">how messages name the service: "room service", "chat service"</param>
    protected FrameServiceClient(Uri server, string path, FrameSet frames, string serviceName, string applicationId,
        string gameVersion, Action<string>? log)
    {
        _endpoint = FrameSocket.EndpointOf(server, path);
        _frames = frames;
        _serviceName = serviceName;
        _applicationId = applicationId;
        _gameVersion = gameVersion;
        Log = log ?? (_ => { });
    }

    public bool IsConnected { get; private set; }

    protected Action<string> Log { get; }

    /// <summary>The open connection, if any.</summary>
    private protected FrameSocket? Socket { get; private set; }

    /// <summary>Runs a step on the client's loop.</summary>
    protected abstract void Post(Action step);

    /// <summary>
    /// Reads the rest of the service's "connected" frame on the network thread; the step it returns runs on
    /// the client's loop once the connection counts as up, before the connect task completes.
    /// </summary>
    protected abstract Action OnConnected(ref FrameReader reader);

    /// <summary>A frame of the service's own (not connected, result or error), read on the network thread.</summary>
    protected abstract void OnServiceFrame(OpCode op, ref FrameReader reader);

    /// <summary>On the client's loop when the connection ended: the client's own state goes, before the tasks fail.</summary>
    protected virtual void OnConnectionEnded()
    {
    }

    /// <summary>Raises the client's disconnected callback on its loop.</summary>
    protected abstract void RaiseDisconnected(DisconnectCause cause, string reason);

    /// <summary>The service refused a frame (already logged), on the network thread.</summary>
    protected virtual void OnRefused(ErrorCode code, string why)
    {
    }

    public async Task ConnectAsync(string userId, IReadOnlyDictionary<string, string> authParameters,
        CancellationToken cancellationToken = default)
    {
        if (Socket != null)
            throw new RoomServiceException(ErrorCode.NotAllowedNow, DisconnectCause.None, "Already connected.");
        var auth = new FrameWriter(OpCode.Authenticate).Name(_applicationId).Name(_gameVersion).Name(userId)
            .StringTable(authParameters).ToArray();
        var socket = new FrameSocket(_frames);
        var connecting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Socket = socket;
        _connecting = connecting;
        try
        {
            await socket.OpenAsync(_endpoint, cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            Socket = null;
            var reason = $"Could not reach the {_serviceName}: {e.Message}";
            Post(() => RaiseDisconnected(DisconnectCause.ConnectionLost, reason));
            throw new RoomServiceException(ErrorCode.Ok, DisconnectCause.ConnectionLost, reason);
        }

        socket.Send(auth);
        _running = RunAsync(socket);
        await connecting.Task.WaitAsync(cancellationToken);
    }

    public async Task DisconnectAsync()
    {
        var socket = Socket;
        if (socket == null)
            return;
        await socket.CloseAsync(DisconnectCause.ClientDisconnect, "The client disconnected.");
        await _running;
    }

    /// <summary>Sends a request; its task completes on the client's loop, after <paramref name="onSuccess"/>.</summary>
    protected Task Request(Func<int, FrameWriter> build, Action? onSuccess, CancellationToken cancellationToken)
    {
        var socket = Socket;
        if (socket == null || !IsConnected)
        {
            return Task.FromException(new RoomServiceException(ErrorCode.NotAllowedNow, DisconnectCause.None,
                $"Not connected to the {_serviceName}."));
        }

        return _requests.Send(socket, build, onSuccess, cancellationToken);
    }

    /// <summary>Takes the pending request that a result frame answers (a join's, for example).</summary>
    private protected bool TryTakeRequest(int id, [NotNullWhen(true)] out PendingRequest? pending) =>
        _requests.TryTake(id, out pending);

    private async Task RunAsync(FrameSocket socket)
    {
        var (cause, reason) = await socket.RunAsync(OnFrame, Log);
        var failed = _requests.TakeAll();

        Post(() =>
        {
            if (Socket == socket)
                Socket = null;
            IsConnected = false;
            OnConnectionEnded();
            var error = new RoomServiceException(ErrorCode.Ok, cause, reason);
            foreach (var pending in failed)
                pending.Task.TrySetException(error);
            _connecting?.TrySetException(error);
            RaiseDisconnected(cause, reason);
        });
    }

    private void OnFrame(OpCode op, byte[] frame)
    {
        var reader = new FrameReader(frame);
        reader.TryReadOpCode(out _);
        switch (op)
        {
            case OpCode.Connected:
                var connected = OnConnected(ref reader);
                Post(() =>
                {
                    IsConnected = true;
                    connected();
                    _connecting?.TrySetResult();
                });
                break;
            case OpCode.Result:
                reader.TryReadInt32(out var request);
                reader.TryReadByte(out var error);
                reader.TryReadText(out var message);
                if (!_requests.TryTake(request, out var pending))
                    break;
                Post(() =>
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
            case OpCode.Error:
                reader.TryReadByte(out var refused);
                reader.TryReadText(out var why);
                Log($"The {_serviceName} refused a frame: {(ErrorCode)refused}: {why}");
                OnRefused((ErrorCode)refused, why);
                break;
            default:
                OnServiceFrame(op, ref reader);
                break;
        }
    }
}
