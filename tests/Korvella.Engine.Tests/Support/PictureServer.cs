/*
 * Serves canned HTTP answers to download tests. The constructor starts the listener and a
 * background accept loop; each connection then gets a task of its own, which reads the request
 * path, looks it up in the table filled by Serve, and writes head and body. Accepting, reading,
 * writing and stalling share one cancellation token, so Dispose ends them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvella.Engine.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on loopback that answers each path from a table: pictures, redirects, errors,
/// an answer that never ends. One request per connection.
/// </summary>
public sealed class PictureServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once; Port reads the
    /// chosen number back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Reply> _replies = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    /// <summary>One answer: a status, headers, a body; <c>Stall</c> sends the headers and then nothing more.</summary>
    public sealed record Reply(int Status, byte[] Body, string? Location = null, bool Stall = false,
        bool NoLength = false);

    public PictureServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Address(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Serving a path again replaces its earlier reply.
    /// </summary>
    public void Serve(string path, Reply reply) => _replies[path] = reply;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a stalled answer does not keep the next connection waiting.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadPath(stream);
            var reply = path != null && _replies.TryGetValue(path, out var found)
                ? found
                : new Reply(404, "not here"u8.ToArray());
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} X\r\nConnection: close\r\n");
            if (reply.Location != null)
                head.Append($"Location: {reply.Location}\r\n");
            // Without a length the client can tell the end of the body only by the connection
            // closing.
            if (!reply.NoLength)
                head.Append($"Content-Length: {reply.Body.Length}\r\n");
            head.Append("Content-Type: application/octet-stream\r\n\r\n");
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), _stop.Token);
            if (reply.Stall)
            {
                // The head has gone out, and the connection stays open without a body until
                // Dispose cancels the wait or the token is already cancelled.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            await stream.WriteAsync(reply.Body, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The client gave up (a refused picture, a time-out): nothing to answer any more.
        }
    }

    private async Task<string?> ReadPath(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), _stop.Token);
            // Zero bytes means the client closed before its headers were complete.
            if (read == 0)
                return null;
            length += read;
            var text = Encoding.Latin1.GetString(buffer, 0, length);
            // The blank line may arrive split over two reads, so all bytes so far are searched.
            // "GET /a.png HTTP/1.1" splits at its first two spaces, and the middle part is
            // "/a.png".
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
                return text.Split(' ', 3) is [_, var path, _] ? path : null;
        }

        return null;
    }
}
