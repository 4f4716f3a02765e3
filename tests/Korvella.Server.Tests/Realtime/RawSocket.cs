using System.Net.WebSockets;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Realtime;

/// <summary>A bare WebSocket to the server, for frames no well-behaved client would send.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    private readonly WebSocket _socket;

    private RawSocket(WebSocket socket, HeldStream? held)
    {
        _socket = socket;
        Held = held;
    }

    public string UserId { get; private set; } = Player.NewId();

    public WebSocket Socket => _socket;

    /// <summary>The stream under a socket opened with <c>held: true</c>, to send many frames in one write.</summary>
    public HeldStream? Held { get; }

    public static async Task<RawSocket> OpenAsync(ServerInstance server, string path = "/realtime",
        bool authenticate = true, bool held = false, string? userId = null)
    {
        RawSocket raw;
        if (held)
        {
            var stream = new HeldStream(await UpgradeAsync(server, path));
            raw = new RawSocket(WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
            {
                IsServer = false,
                KeepAliveInterval = Timeout.InfiniteTimeSpan,
            }), stream);
        }
        else
        {
            var client = new ClientWebSocket();
            var uri = new Uri(server.BaseAddress.ToString().Replace("http://", "ws://") + path.TrimStart('/'));
            await client.ConnectAsync(uri, CancellationToken.None);
            raw = new RawSocket(client, null);
        }

        raw.UserId = userId ?? raw.UserId;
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

    /// <summary>The WebSocket opening handshake by hand, so the stream under the socket is ours.</summary>
    private static async Task<Stream> UpgradeAsync(ServerInstance server, string path)
    {
        var tcp = new System.Net.Sockets.TcpClient { NoDelay = true };
        await tcp.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = tcp.GetStream();
        var key = Convert.ToBase64String(Guid.NewGuid().ToByteArray());
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(
            $"GET /{path.TrimStart('/')} HTTP/1.1\r\nHost: {server.BaseAddress.Authority}\r\nUpgrade: websocket\r\n" +
            $"Connection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        // Byte by byte up to the blank line: nothing of the first frame may be read here.
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("The server closed during the handshake.");
            head.Add(one[0]);
        }

        Assert.StartsWith("HTTP/1.1 101", System.Text.Encoding.ASCII.GetString([.. head]));
        return stream;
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
