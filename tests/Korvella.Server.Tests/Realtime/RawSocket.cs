using System.Net.WebSockets;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Realtime;

/// <summary>A bare WebSocket to the server, for frames no well-behaved client would send.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    public string UserId { get; } = Player.NewId();

    public WebSocket Socket => _socket;

    public static async Task<RawSocket> OpenAsync(ServerInstance server, string path = "/realtime",
        bool authenticate = true)
    {
        var raw = new RawSocket();
        var uri = new Uri(server.BaseAddress.ToString().Replace("http://", "ws://") + path.TrimStart('/'));
        await raw._socket.ConnectAsync(uri, CancellationToken.None);
        if (authenticate)
        {
            var tokens = server.Get<RealtimeTokens>();
            await raw.SendAsync(new FrameWriter(OpCode.Authenticate).Name(tokens.ApplicationId).Name(Player.GameVersion)
                .Name(raw.UserId).StringTable(Player.Parameters(raw.UserId, tokens.Issue(raw.UserId))).ToArray());
            var (op, _) = await raw.ReceiveAsync();
            Assert.Equal(OpCode.Connected, op);
        }

        return raw;
    }

    public Task SendAsync(byte[] frame) =>
        _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>The next frame, or (0, null) when the server closed the connection.</summary>
    public async Task<(OpCode Op, byte[]? Frame)> ReceiveAsync(double seconds = 10)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[ProtocolLimits.MaxFrameBytes * 2];
        var count = 0;
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer.AsMemory(count), timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return (0, null);
                count += result.Count;
                if (result.EndOfMessage)
                    return ((OpCode)buffer[0], buffer[..count]);
            }
        }
        catch (WebSocketException)
        {
            return (0, null);
        }
    }

    /// <summary>
    /// Reads frames until one with <paramref name="op"/> comes; null when the connection closed first.
    /// </summary>
    public async Task<byte[]?> ReceiveUntilAsync(OpCode op, double seconds = 10)
    {
        while (true)
        {
            var (got, frame) = await ReceiveAsync(seconds);
            if (frame == null)
                return null;
            if (got == op)
                return frame;
        }
    }

    /// <summary>Reads to the end of the connection and returns the cause of its Disconnect frame.</summary>
    public async Task<DisconnectCause?> DisconnectCauseAsync(double seconds = 10)
    {
        var frame = await ReceiveUntilAsync(OpCode.Disconnect, seconds);
        return frame == null ? null : (DisconnectCause)frame[1];
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        await Task.CompletedTask;
    }
}
