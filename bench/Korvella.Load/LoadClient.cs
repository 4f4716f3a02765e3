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

    public int Index { get; } = index;

    public async Task ConnectAsync(Uri endpoint, byte[]? authenticate, CancellationToken cancel)
    {
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await _socket.ConnectAsync(endpoint, cancel);
        if (authenticate == null)
            return;
        await SendAsync(authenticate);
        await ExpectAsync(OpCode.Connected, cancel);
    }

    /// <summary>Creates (first of four) or joins the room of its table on the Korvella server.</summary>
    public async Task EnterRoomAsync(string room, CancellationToken cancel)
    {
        var frame = Index % 4 == 0
            ? new FrameWriter(OpCode.CreateRoom).Int32(1).Name(room).Byte(4).Byte(3)
                .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray()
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
                if (TrySentAt(buffer.AsSpan(0, result.Count), out var sentAt))
                    meter.Delivered(Stopwatch.GetTimestamp() - sentAt);
                else if (buffer[0] == (byte)OpCode.Disconnect)
                    meter.Dropped();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The run is over.
        }
    }

    public Task SendEventAsync() => SendAsync(Encode(Stopwatch.GetTimestamp()));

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

    /// <summary>An event whose text is the send time in decimal: valid UTF-8 for the server's checks.</summary>
    private static byte[] Encode(long ticks)
    {
        var text = ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new FrameWriter(OpCode.RaiseEvent, 32).Byte(172).Value(WireValue.Of(text)).ToArray();
    }

    private static bool TrySentAt(ReadOnlySpan<byte> frame, out long sentAt)
    {
        sentAt = 0;
        var reader = new FrameReader(frame);
        if (!reader.TryReadOpCode(out var op))
            return false;
        if (op == OpCode.Event && (!reader.TryReadInt32(out _) || !reader.TryReadName(out _)))
            return false;
        if (op is not (OpCode.Event or OpCode.RaiseEvent))
            return false;
        return reader.TryReadByte(out _) && reader.TryReadValue(out var value) && value.Text != null
               && long.TryParse(value.Text, out sentAt);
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
