using System.Buffers;
using System.Net.WebSockets;
using Korvella.Protocol;

namespace Korvella.Server.Realtime;

/// <summary>
/// One WebSocket of the room or chat endpoint, below the level of what the frames mean: it reads whole
/// frames under the size cap, throttles a flood, answers malformed frames with an error, and sends
/// through a bounded queue so a slow receiver never holds up a room. Every way out ends with a
/// Disconnect frame saying why.
/// </summary>
public sealed class FrameConnection
{
    private readonly WebSocket _socket;
    private readonly FrameSet _accepts;
    private readonly RealtimeSettings _settings;
    private readonly ILogger _logger;
    private readonly FloodGate _gate;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _sendGate = new();
    private readonly Queue<byte[]> _queued = new();
    private readonly TaskCompletionSource _written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int _highWater;
    private TaskCompletionSource? _caughtUp;
    private bool _writing;
    private bool _complete;
    private int _inSend;
    private int _closing;
    private int _malformed;

    public FrameConnection(WebSocket socket, FrameSet accepts, RealtimeSettings settings, TimeProvider time,
        ILogger logger)
    {
        _socket = socket;
        _accepts = accepts;
        _settings = settings;
        _logger = logger;
        _gate = new FloodGate(settings.FramesPerSecond, settings.FrameBurst, time);
        _highWater = Math.Clamp(settings.SendQueueLimit / 4, 1, MaxHighWater);
        // Frames are sent without a token: a send that can be cancelled takes the WebSocket's slow path,
        // with a registration per frame. A send still stuck when the connection is stopped (a client that
        // reads nothing) is ended by aborting the socket instead.
        _stop.Token.UnsafeRegister(static state =>
        {
            var connection = (FrameConnection)state!;
            if (Volatile.Read(ref connection._inSend) != 0)
                connection._socket.Abort();
        }, this);
    }

    /// <summary>Frames waiting beyond which a connection counts as behind (see <see cref="IsBehind"/>).</summary>
    public const int MaxHighWater = 256;

    /// <summary>
    /// More frames wait for this client than it takes in: whoever sends it many should wait for
    /// <see cref="WhenCaughtUpAsync"/>, as a sender to a bare socket waits for the socket. A client that
    /// stops reading altogether still ends at the queue limit.
    /// </summary>
    public bool IsBehind
    {
        get
        {
            lock (_sendGate)
                return _queued.Count >= _highWater;
        }
    }

    /// <summary>
    /// A frame is being written to this client or waits to be: one sent now would wait behind it. Read
    /// without the lock, as a hint (the room relays on the reader's thread only when no member is writing).
    /// </summary>
    public bool IsWriting => Volatile.Read(ref _writing);

    /// <summary>Completes once at most half the high-water mark waits, or the connection is done.</summary>
    public Task WhenCaughtUpAsync()
    {
        lock (_sendGate)
        {
            if (_complete || _queued.Count <= _highWater / 2)
                return Task.CompletedTask;
            return (_caughtUp ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
    }

    /// <summary>
    /// The frame being handled had to be waited for: nothing more from the client was waiting to be read
    /// when it came. False when it was already there, behind the frame before it: the client sends faster
    /// than it is read.
    /// </summary>
    public bool ArrivedAlone { get; private set; }

    /// <summary>Why the connection ended, once it has.</summary>
    public DisconnectCause Cause { get; private set; }

    /// <summary>Cancelled when the connection is closing.</summary>
    public CancellationToken Closing => _stop.Token;

    /// <summary>
    /// Sends a frame, at once when nothing is waiting before it (as a bare relay would), else after what
    /// waits. A full queue means the client does not keep up: it is closed.
    /// </summary>
    public void Send(byte[] frame)
    {
        if (_closing != 0)
            return;
        if (!TrySend(frame))
            _ = CloseAsync(DisconnectCause.SlowReceiver, "The connection did not keep up with its messages.");
    }

    /// <summary>
    /// Reads frames until the connection ends, handing each well-formed one to <paramref name="handle"/>.
    /// </summary>
    public async Task RunAsync(Func<OpCode, ReadOnlyMemory<byte>, Task> handle, CancellationToken aborted)
    {
        using var link = CancellationTokenSource.CreateLinkedTokenSource(aborted, _stop.Token);
        // The frame buffer is the pool's, and held only while frames come: a connection waiting for its next
        // frame waits with a read of nothing, and gives the buffer back first. At a match's pace nearly every
        // connection waits nearly all the time, so thousands of them share a few buffers.
        byte[]? buffer = null;
        try
        {
            while (!link.IsCancellationRequested)
            {
                var waiting = _socket.ReceiveAsync(Memory<byte>.Empty, link.Token);
                ArrivedAlone = !waiting.IsCompleted;
                if (ArrivedAlone && buffer != null)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = null;
                }

                var result = await waiting;
                buffer ??= ArrayPool<byte>.Shared.Rent(ProtocolLimits.MaxFrameBytes);
                var count = 0;
                while (result.MessageType != WebSocketMessageType.Close && !result.EndOfMessage)
                {
                    if (count == ProtocolLimits.MaxFrameBytes)
                    {
                        await CloseAsync(DisconnectCause.FrameTooLarge,
                            $"Frames may be at most {ProtocolLimits.MaxFrameBytes} bytes.");
                        return;
                    }

                    result = await _socket.ReceiveAsync(buffer.AsMemory(count, ProtocolLimits.MaxFrameBytes - count),
                        link.Token);
                    count += result.Count;
                }

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await CloseAsync(DisconnectCause.ClientDisconnect, "The client closed the connection.");
                    return;
                }

                if (!_gate.TryPass())
                {
                    if (_gate.Refused == 1)
                        Send(ServerFrames.Error(ErrorCode.Throttled, "Too many frames; this one was dropped."));
                    // A long streak of refusals, or a sender that stays over its budget however it paces
                    // itself (letting one frame through now and then resets the streak, not the spell).
                    if (_gate.Refused > _settings.FrameBurst
                        || _gate.OverBudget >= TimeSpan.FromSeconds(_settings.FloodSeconds))
                    {
                        await CloseAsync(DisconnectCause.Flooding, "The connection sent too many frames.");
                        return;
                    }

                    continue;
                }

                var frame = buffer.AsMemory(0, count);
                ProtocolError error;
                if (result.MessageType != WebSocketMessageType.Binary)
                {
                    error = new ProtocolError(ErrorCode.MalformedFrame, "Frames are binary messages.");
                }
                else if (FrameSchema.TryValidate(frame.Span, _accepts, out var op, out error))
                {
                    await handle(op, frame);
                    if (_closing != 0)
                        return;
                    continue;
                }

                if (!await StrikeAsync(error))
                    return;
            }
        }
        catch (OperationCanceledException)
        {
            // Closing or the request was aborted.
        }
        catch (WebSocketException e)
        {
            _logger.LogDebug("A realtime socket broke: {Reason}", e.WebSocketErrorCode);
            if (Cause == DisconnectCause.None)
                Cause = DisconnectCause.ConnectionLost;
        }
        finally
        {
            if (buffer != null)
                ArrayPool<byte>.Shared.Return(buffer);
            Complete();
            await StopAfterAsync();
        }
    }

    /// <summary>Answers a bad frame with an error; false once the connection has sent too many.</summary>
    public async Task<bool> StrikeAsync(ProtocolError error)
    {
        Send(ServerFrames.Error(error.Code, error.Message));
        if (++_malformed <= _settings.MalformedFrameLimit)
            return true;
        await CloseAsync(DisconnectCause.TooManyErrors, "The connection sent too many malformed frames.");
        return false;
    }

    /// <summary>Sends the Disconnect frame after whatever is queued, then closes the socket.</summary>
    public Task CloseAsync(DisconnectCause cause, string message)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return Task.CompletedTask;
        Cause = cause;
        // A full queue (a slow receiver) loses the notice; the close status still carries the reason.
        TrySend(ServerFrames.Disconnect(cause, message));
        Complete();
        // Give the writer a moment to flush before the receive side is torn down.
        _stop.CancelAfter(TimeSpan.FromSeconds(2));
        return Task.CompletedTask;
    }

    /// <summary>Sends or queues a frame; false when the queue is full.</summary>
    private bool TrySend(byte[] frame)
    {
        lock (_sendGate)
        {
            if (_complete)
                return true;
            if (_writing)
            {
                if (_queued.Count >= _settings.SendQueueLimit)
                    return false;
                _queued.Enqueue(frame);
                return true;
            }

            _writing = true;
        }

        // Nothing waits and nothing is being sent: this frame goes now, on the caller's thread, and only a
        // send that cannot finish at once (full socket buffers) carries on elsewhere.
        ValueTask sent;
        try
        {
            Volatile.Write(ref _inSend, 1);
            sent = TaskScheduler.Current == TaskScheduler.Default ? StartSend(frame) : StartSendOffScheduler(frame);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            sent = ValueTask.FromException(e);
        }

        if (sent.IsCompletedSuccessfully)
        {
            sent.GetAwaiter().GetResult();
            Volatile.Write(ref _inSend, 0);
            lock (_sendGate)
            {
                if (_queued.Count == 0 && !_complete)
                {
                    _writing = false;
                    return true;
                }
            }

            // What came in the meantime goes from the thread pool: the caller (a room) is not held up by it.
            _ = Task.Run(() => WriteAsync(default));
            return true;
        }

        _ = WriteAsync(sent);
        return true;
    }

    private ValueTask StartSend(byte[] frame) =>
        _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>
    /// Starts a send from a grain's turn on the default scheduler, still on this thread: a socket write
    /// that has to wait must not carry on on the grain's scheduler (the web server's awaits would).
    /// </summary>
    private ValueTask StartSendOffScheduler(byte[] frame)
    {
        var sent = default(ValueTask);
        var start = new Task(() => sent = StartSend(frame));
        start.RunSynchronously(TaskScheduler.Default);
        return start.IsFaulted ? ValueTask.FromException(start.Exception!.InnerException!) : sent;
    }

    /// <summary>No more frames after those queued: the writer sends them, then the close.</summary>
    private void Complete()
    {
        lock (_sendGate)
        {
            if (_complete)
                return;
            _complete = true;
            if (_writing)
                return;
            _writing = true;
        }

        _ = Task.Run(() => WriteAsync(default));
    }

    /// <summary>Finishes <paramref name="pending"/>, then sends what is queued; the close once complete.</summary>
    private async Task WriteAsync(ValueTask pending)
    {
        try
        {
            await pending.ConfigureAwait(false);
            Volatile.Write(ref _inSend, 0);
            while (!_stop.IsCancellationRequested)
            {
                byte[]? frame;
                TaskCompletionSource? caughtUp = null;
                lock (_sendGate)
                {
                    if (_caughtUp != null && _queued.Count <= _highWater / 2)
                    {
                        caughtUp = _caughtUp;
                        _caughtUp = null;
                    }

                    if (!_queued.TryDequeue(out frame))
                    {
                        if (!_complete)
                        {
                            _writing = false;
                            caughtUp?.TrySetResult();
                            return;
                        }
                    }
                }

                caughtUp?.TrySetResult();

                if (frame == null)
                {
                    if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    {
                        await _socket.CloseOutputAsync(CloseStatus(Cause), Cause.ToString(), _stop.Token)
                            .ConfigureAwait(false);
                    }

                    break;
                }

                Volatile.Write(ref _inSend, 1);
                await _socket.SendAsync(frame.AsMemory(), WebSocketMessageType.Binary, true, CancellationToken.None)
                    .ConfigureAwait(false);
                Volatile.Write(ref _inSend, 0);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException
                                      or InvalidOperationException)
        {
            // The socket is gone; nothing more can be sent.
        }

        // Here only when the socket is done with: nothing more is sent, and the read side stops.
        TaskCompletionSource? waiting;
        lock (_sendGate)
        {
            _complete = true;
            _queued.Clear();
            waiting = _caughtUp;
            _caughtUp = null;
        }

        waiting?.TrySetResult();

        Volatile.Write(ref _inSend, 0);
        _stop.Cancel();
        _written.TrySetResult();
    }

    private async Task StopAfterAsync()
    {
        if (Cause == DisconnectCause.None)
            Cause = DisconnectCause.ConnectionLost;
        _stop.CancelAfter(TimeSpan.FromSeconds(2));
        await _written.Task;
        // Wait for the client's close before letting go: dropping the socket at once would reset the
        // connection, and a reset can discard the Disconnect frame before the client reads it.
        if (_socket.State == WebSocketState.CloseSent)
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            var scratch = new byte[256];
            try
            {
                while (_socket.State == WebSocketState.CloseSent)
                    await _socket.ReceiveAsync(scratch.AsMemory(), wait.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
                // The client went without closing.
            }
        }

        if (_socket.State != WebSocketState.Closed)
            _socket.Abort();
    }

    private static WebSocketCloseStatus CloseStatus(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ClientDisconnect or DisconnectCause.ServerShutdown => WebSocketCloseStatus.NormalClosure,
        DisconnectCause.FrameTooLarge => WebSocketCloseStatus.MessageTooBig,
        _ => WebSocketCloseStatus.PolicyViolation,
    };
}
