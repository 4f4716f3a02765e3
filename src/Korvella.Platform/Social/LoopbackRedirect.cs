/*
 * Receives the browser's answer at the end of a sign-in by acting as a very small HTTP server. The
 * constructor starts listening and fixes the redirect address, which the caller must put into the
 * authorize page's address before it awaits WaitAsync. That method accepts one connection after
 * another; HandleAsync reads the request line, checks path and state, replies with a page, and
 * returns null to keep waiting or the parsed query to finish. Disposing ends the listening, so the
 * instance has to outlive the wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvella.Platform.Social;

/// <summary>
/// The receiving end of a native-app sign-in: a listener on 127.0.0.1 at a port the system picks, which
/// waits for the browser to be sent to <see cref="RedirectUri"/> with the answer in the query, shows a
/// short page, and hands the query over. Requests with the wrong path or state (another tab, a probe) are
/// answered and ignored.
/// </summary>
internal sealed class LoopbackRedirect : IDisposable
{
    private const string CallbackPath = "/callback";
    private readonly TcpListener _listener;
    private readonly string _state;

    public LoopbackRedirect(string state)
    {
        _state = state;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        RedirectUri = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{CallbackPath}");
    }

    public Uri RedirectUri { get; }

    /// <summary>The callback's query parameters, once a request with the right path and state arrives.</summary>
    public async Task<IReadOnlyDictionary<string, string>> WaitAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            // Connections are handled one at a time, and the client is disposed at the end of each
            // round, after its page has been written.
            using var client = await _listener.AcceptTcpClientAsync(cancellationToken);
            var query = await HandleAsync(client, cancellationToken);
            if (query is not null)
                return query;
        }
    }

    private async Task<IReadOnlyDictionary<string, string>?> HandleAsync(TcpClient client,
        CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // The ten seconds cover reading one request, so a silent connection cannot hold up the
        // next one for longer. The overall wait is bounded by the caller's token.
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        var stream = client.GetStream();
        string? target;
        // When the caller's token is cancelled the exception passes through and ends WaitAsync; a
        // broken or timed-out connection is merely dropped.
        try
        {
            target = await ReadRequestTargetAsync(stream, timeout.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException
                                  && !cancellationToken.IsCancellationRequested)
        {
            return null; // a connection the browser opened and never used
        }
        // The question mark is part of the match, so "/callback" without a query and
        // "/callbackx?code=a" both get the 404 page.
        if (target is null || !target.StartsWith(CallbackPath + "?", StringComparison.Ordinal))
        {
            await RespondAsync(stream, 404, "Not found", "This address only receives the Korvella sign-in.");
            return null;
        }
        // The extra 1 skips the question mark: "/callback?code=a&state=b" leaves "code=a&state=b".
        var query = ParseQuery(target[(CallbackPath.Length + 1)..]);
        if (!query.TryGetValue("state", out var state) || state != _state)
        {
            await RespondAsync(stream, 400, "Wrong sign-in",
                "This answer belongs to another sign-in. Please try again from Korvella.");
            return null;
        }
        // An answer without a code is still returned, since it may carry an error that the caller
        // has to interpret; here the code decides only the wording of the page.
        var ok = query.ContainsKey("code");
        await RespondAsync(stream, 200, ok ? "Signed in" : "Sign-in cancelled", ok
            ? "You are signed in. You can close this tab and return to Korvella."
            : "The sign-in was cancelled. You can close this tab and return to Korvella.");
        return query;
    }

    private static async Task<string?> ReadRequestTargetAsync(NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[8192];
        var length = 0;
        // The headers may arrive in several pieces, so everything received so far is searched
        // again for the blank line. If the stream ends or 8192 bytes fill up first, the result is
        // null and the browser gets a 404.
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancellationToken);
            if (read == 0)
                break;
            length += read;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /callback?code=a HTTP/1.1" splits into three parts, of which the middle one
                // is the target.
                var parts = text[..text.IndexOf('\r')].Split(' ');
                return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
            }
        }
        return null;
    }

    private static async Task RespondAsync(NetworkStream stream, int status, string title, string text)
    {
        var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{title}</title>"
            + $"</head><body style=\"font-family:sans-serif\"><h1>{title}</h1>"
            + $"<p id=\"result\">{text}</p></body></html>");
        // Content-Length counts bytes, not characters, which is why the body is encoded before the
        // head is written.
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {title}\r\nContent-Type: text/html; charset=utf-8\r\n"
            + $"Content-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n");
        try
        {
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
        }
        catch (IOException)
        {
            // The browser went away; the answer it carried still counts.
        }
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // Plus signs become spaces before unescaping; in the other order an escaped plus (%2B)
            // would turn into a space too.
            var key = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
            // For a repeated key the first value stays.
            result.TryAdd(key, value);
        }
        return result;
    }

    public void Dispose() => _listener.Stop();
}
