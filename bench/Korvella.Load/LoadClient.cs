using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using Korvella.Protocol;

namespace Korvella.Load;

/// <summary>
/// One simulated player: a raw WebSocket speaking the wire protocol. Its events carry the moment they
/// were sent, so every receiver can tell the relay's latency on the one clock of this process.
/// </summary>
public sealed class LoadClient(int index, Meter meter)
{
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly long[] _received = new long[256];
    private TaskCompletionSource _heard = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Index { get; } = index;

    /// <summary>The account id this player connects as.</summary>
    public string UserId => Index.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Events of <paramref name="code"/> this player has received.</summary>
    public long Received(byte code) => Interlocked.Read(ref _received[code]);

    /// <summary>Waits until this player has received <paramref name="count"/> events of
    /// <paramref name="code"/>.</summary>
    public async Task<bool> WaitForAsync(byte code, long count, TimeSpan timeout, CancellationToken cancel)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            var heard = Volatile.Read(ref _heard);
            if (Received(code) >= count)
                return true;
            var left = until - Stopwatch.GetTimestamp();
            if (left <= 0)
                return false;
            try
            {
                await heard.Task.WaitAsync(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency), cancel);
            }
            catch (TimeoutException)
            {
                return false;
            }
        }
    }

    /// <param name="from">the handler whose connections leave from one loopback address (see <see cref="From"/>)</param>
    public async Task ConnectAsync(Uri endpoint, byte[]? authenticate, CancellationToken cancel,
        HttpMessageInvoker? from = null)
    {
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        if (from == null)
            await _socket.ConnectAsync(endpoint, cancel);
        else
            await _socket.ConnectAsync(endpoint, from, cancel);
        if (authenticate == null)
            return;
        await SendAsync(authenticate);
        await ExpectAsync(OpCode.Connected, cancel);
    }

    /// <summary>Creates (first of four) or joins the room of its table on the Korvella server.</summary>
    public async Task EnterRoomAsync(string room, CancellationToken cancel,
        Dictionary<string, WireValue>? properties = null)
    {
        var frame = Index % 4 == 0
            ? new FrameWriter(OpCode.CreateRoom).Int32(1).Name(room).Byte(4).Byte(3)
                .Properties(properties ?? new Dictionary<string, WireValue>()).NameList([]).ToArray()
            : new FrameWriter(OpCode.JoinRoom).Int32(1).Name(room).ToArray();
        await SendAsync(frame);
        await ExpectAsync(OpCode.JoinedRoom, cancel);
    }

    /// <summary>Reads until the connection ends, timing every event that arrives.</summary>
    public async Task ReceiveAsync(CancellationToken cancel)
    {
        var buffer = new byte[ProtocolLimits.MaxFrameBytes];
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var result = await _socket.ReceiveAsync(buffer.AsMemory(), cancel);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                var frame = buffer.AsSpan(0, result.Count);
                var timed = TrySentAt(frame, out var sentAt, out var code);
                if (timed)
                    meter.Delivered(Stopwatch.GetTimestamp() - sentAt);
                else if (code >= 0)
                    meter.DeliveredUntimed();
                else if (buffer[0] == (byte)OpCode.Disconnect)
                    meter.Dropped();
                else if (buffer[0] == (byte)OpCode.Error && result.Count > 1 && buffer[1] == 18)
                {
                    meter.Refused();
                    // KORVELLA_LOAD_DEBUG=1 prints why, for a driver that has fallen out of step.
                    if (Environment.GetEnvironmentVariable("KORVELLA_LOAD_DEBUG") == "1")
                        Console.Error.WriteLine(System.Text.Encoding.UTF8.GetString(frame[4..]));
                }
                if (code >= 0)
                {
                    Interlocked.Increment(ref _received[code]);
                    Interlocked.Exchange(ref _heard, new TaskCompletionSource(
                        TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The run is over.
        }
    }

    public Task SendEventAsync() => SendAsync(Encode(Stopwatch.GetTimestamp()));

    /// <summary>A match event: a text one carries its send time as one more field, which readers ignore.</summary>
    public Task SendMatchEventAsync(byte code, string? text, int integer)
    {
        var content = text == null ? WireValue.Of(integer)
            : WireValue.Of(text + ";"
                + Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture));
        return SendAsync(new FrameWriter(OpCode.RaiseEvent, 48).Byte(code).Value(content).ToArray());
    }

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // Ending anyway.
        }

        _socket.Abort();
    }

    /// <summary>
    /// Connections that leave from <paramref name="address"/> (127.0.0.2, …): one loopback source address has
    /// ports for about 28,000 connections to one server, so larger swarms spread over several.
    /// </summary>
    public static HttpMessageInvoker From(System.Net.IPAddress address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream,
                System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new System.Net.IPEndPoint(address, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    /// <summary>An event whose text is the send time in decimal: valid UTF-8 for the server's checks.</summary>
    private static byte[] Encode(long ticks)
    {
        var text = ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new FrameWriter(OpCode.RaiseEvent, 32).Byte(172).Value(WireValue.Of(text)).ToArray();
    }

    /// <summary>The send time an event carries (its text or its last field); its code, -1 for none.</summary>
    private static bool TrySentAt(ReadOnlySpan<byte> frame, out long sentAt, out int code)
    {
        sentAt = 0;
        code = -1;
        var reader = new FrameReader(frame);
        if (!reader.TryReadOpCode(out var op))
            return false;
        if (op == OpCode.Event && (!reader.TryReadInt32(out _) || !reader.TryReadName(out _)))
            return false;
        if (op is not (OpCode.Event or OpCode.RaiseEvent) || !reader.TryReadByte(out var b))
            return false;
        code = b;
        if (!reader.TryReadValue(out var value) || value.Text == null)
            return false;
        var text = value.Text;
        return long.TryParse(text.AsSpan(text.LastIndexOf(';') + 1), out sentAt);
    }

    private async Task SendAsync(byte[] frame)
    {
        await _sending.WaitAsync();
        try
        {
            await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ExpectAsync(OpCode op, CancellationToken cancel)
    {
        var buffer = new byte[ProtocolLimits.MaxFrameBytes];
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer.AsMemory(), cancel);
            if (result.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException($"Client {Index}: the server closed before {op}.");
            if (buffer[0] == (byte)op)
                return;
            if (buffer[0] == (byte)OpCode.Result && buffer[5] != 0)
                throw new InvalidOperationException($"Client {Index}: refused with code {buffer[5]}.");
        }
    }
}
