using System.Net.WebSockets;
using System.Threading.Channels;
using Korvella.Protocol;

namespace Korvella.Platform.Net;

/// <summary>
/// The client end of one WebSocket that speaks frames: one loop sends in order, one receives, checks each
/// frame against the server's layouts and hands on the good ones. When it ends it says why once: the
/// server's Disconnect frame if one came, else what the client saw.
/// </summary>
internal sealed class FrameSocket
{
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions
    {
        SingleReader = true,
    });
    private readonly CancellationTokenSource _stop = new();
    private readonly FrameSet _accepts;
    private DisconnectCause _cause;
    private string _reason = "";
    private int _closing;

    public FrameSocket(FrameSet accepts)
    {
        _accepts = accepts;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        _socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(30);
    }

    /// <summary>The WebSocket address of <paramref name="path"/> on the server at <paramref name="server"/>.</summary>
    public static Uri EndpointOf(Uri server, string path)
    {
        var builder = new UriBuilder(server)
        {
            Scheme = server.Scheme switch
            {
                "https" or "wss" => "wss",
                _ => "ws",
            },
            Path = server.AbsolutePath.TrimEnd('/') + path,
        };
        return builder.Uri;
    }

    public async Task OpenAsync(Uri endpoint, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(15));
        await _socket.ConnectAsync(endpoint, timeout.Token);
    }

    /// <summary>Runs both loops until the connection ends, then reports the cause and reason.</summary>
    public async Task<(DisconnectCause Cause, string Reason)> RunAsync(Action<OpCode, byte[]> received,
        Action<string> log)
    {
        var writer = WriteAsync();
        var buffer = new byte[ProtocolLimits.MaxFrameBytes + 1];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (count == buffer.Length)
                        throw new WebSocketException("The server sent a frame over the size cap.");
                    result = await _socket.ReceiveAsync(buffer.AsMemory(count), _stop.Token);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        Note(DisconnectCause.ConnectionLost,
                            _socket.CloseStatusDescription ?? "The server closed the connection.");
                        await AnswerCloseAsync();
                        return (_cause, _reason);
                    }

                    count += result.Count;
                }
                while (!result.EndOfMessage);

                var frame = buffer.AsSpan(0, count);
                if (!FrameSchema.TryValidate(frame, _accepts, out var op, out var error))
                {
                    // A frame we cannot read is dropped; the connection itself stays.
                    log($"Dropped a frame from the server: {error}");
                    continue;
                }

                if (op == OpCode.Disconnect)
                {
                    var reader = new FrameReader(frame);
                    reader.TryReadOpCode(out _);
                    reader.TryReadByte(out var cause);
                    reader.TryReadText(out var reason);
                    Note((DisconnectCause)cause, reason, overwrite: true);
                    continue;
                }

                received(op, frame.ToArray());
            }
        }
        catch (OperationCanceledException)
        {
            // Closed by this side.
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            Note(DisconnectCause.ConnectionLost, e.Message);
        }
        finally
        {
            _outgoing.Writer.TryComplete();
            _stop.Cancel();
            await writer;
            _socket.Abort();
            _socket.Dispose();
        }

        return (_cause, _reason);
    }

    public bool Send(byte[] frame) => _closing == 0 && _outgoing.Writer.TryWrite(frame);

    /// <summary>
    /// Closes from this side with <paramref name="cause"/> (a client disconnect, a background time-out).
    /// </summary>
    public async Task CloseAsync(DisconnectCause cause, string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0)
            return;
        Note(cause, reason, overwrite: true);
        _outgoing.Writer.TryComplete();
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, reason, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Going anyway.
        }

        _stop.CancelAfter(TimeSpan.FromSeconds(2));
    }

    /// <summary>Ends at once without a closing handshake.</summary>
    public void Abort(DisconnectCause cause, string reason)
    {
        Note(cause, reason, overwrite: true);
        _stop.Cancel();
    }

    private async Task AnswerCloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            if (_socket.State == WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException
                                       or InvalidOperationException)
        {
            // The server is gone already, or the send loop is still busy: the close is not needed.
        }
    }

    private void Note(DisconnectCause cause, string reason, bool overwrite = false)
    {
        if (_cause != DisconnectCause.None && !overwrite)
            return;
        if (_cause != DisconnectCause.None && overwrite && _cause != DisconnectCause.ConnectionLost)
            return;
        _cause = cause;
        _reason = reason;
    }

    private async Task WriteAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_stop.Token))
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // The receive loop reports why.
        }
    }
}
