using System.Net;
using Korvella.Engine.Rendering;

namespace Korvella.Engine;

/// <summary>
/// Fetches a picture by address for the app: http and https only, on every redirect hop too, a size
/// cap on the bytes and on the decoded picture, and one time-out for the whole fetch. The bytes are
/// decoded on a worker and exactly one of the two callbacks runs on the app's main loop.
/// </summary>
public sealed class ImageDownloader
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxRedirects = 5;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly App _app;
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    /// <param name="app">The app whose main loop gets the result.</param>
    /// <param name="http">
    /// A client that does not follow redirects itself (see <see cref="CreateHttpClient"/>), so that each hop
    /// is checked here.
    /// </param>
    /// <param name="timeout">For the whole fetch, redirects included; <see cref="Timeout"/> when not given.</param>
    public ImageDownloader(App app, HttpClient http, TimeSpan? timeout = null)
    {
        _app = app;
        _http = http;
        _timeout = timeout ?? Timeout;
    }

    /// <summary>A client for this downloader: redirects are left to it, bodies are not decompressed.</summary>
    public static HttpClient CreateHttpClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };

    /// <summary>Starts a download; <paramref name="done"/> runs on the main loop with the picture or null.</summary>
    public void Download(string address, Action<Texture?> done) => Download(address, t => done(t), _ => done(null));

    /// <summary>
    /// Starts a download. On the main loop, exactly once, either <paramref name="loaded"/> gets the picture or
    /// <paramref name="failed"/> gets a short reason (already logged).
    /// </summary>
    public void Download(string address, Action<Texture> loaded, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        ArgumentNullException.ThrowIfNull(failed);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            Fail(failed, $"Image address refused (only http and https): {Describe(address)}");
            return;
        }

        _ = Task.Run(async () =>
        {
            Texture? texture = null;
            string? reason = null;
            try
            {
                texture = await Fetch(uri);
            }
            catch (Exception e)
            {
                // Every fault of the fetch, foreseen or not, ends here: nothing is left unobserved on the worker.
                reason = e switch
                {
                    OperationCanceledException => $"no answer within {_timeout.TotalSeconds:0.#} s",
                    _ => PrintableText.Clean(e.Message, 300),
                };
            }

            if (texture != null)
            {
                _app.Post(() => loaded(texture));
                return;
            }

            Fail(failed, $"Image download failed for {Describe(uri)}: {reason}");
        });
    }

    private async Task<Texture> Fetch(Uri address)
    {
        using var cts = new CancellationTokenSource(_timeout);
        var token = cts.Token;
        var current = address;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            if (IsRedirect(response.StatusCode))
            {
                if (hop >= MaxRedirects)
                    throw new InvalidDataException($"more than {MaxRedirects} redirects");
                current = NextHop(current, response);
                continue;
            }

            // A client that follows redirects by itself still may not end somewhere else than the web.
            if (response.RequestMessage?.RequestUri is { } final && !IsWeb(final))
                throw new InvalidDataException($"redirected to a {final.Scheme}: address");
            if (!response.IsSuccessStatusCode)
                throw new InvalidDataException($"the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxBytes)
                throw new InvalidDataException($"the picture is larger than {MaxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(token);
            var bytes = await ReadCapped(stream, token);
            return Texture.Decode(current.AbsolutePath, bytes);
        }
    }

    private static Uri NextHop(Uri current, HttpResponseMessage response)
    {
        // The raw header, so that a value the typed one would not parse is still seen (and refused) here.
        var location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location))
            throw new InvalidDataException("a redirect without a Location");
        if (!Uri.TryCreate(current, location.Trim(), out var next) || !next.IsAbsoluteUri)
            throw new InvalidDataException("a redirect to a malformed address");
        if (!IsWeb(next))
            throw new InvalidDataException($"a redirect to a {next.Scheme}: address (only http and https)");
        return next;
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool IsWeb(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                          && uri.Host.Length > 0;

    private void Fail(Action<string> failed, string reason)
    {
        _app.Log.Warn(reason);
        _app.Post(() => failed(reason));
    }

    private static async Task<byte[]> ReadCapped(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw new InvalidDataException($"the picture is larger than {MaxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    // Addresses may carry tokens in their query; log only scheme, host and path.
    private static string Describe(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) ? Describe(u) : "(not an address)";

    private static string Describe(Uri uri) =>
        PrintableText.Clean(uri.IsAbsoluteUri ? $"{uri.Scheme}://{uri.Host}{uri.AbsolutePath}" : "(not an address)",
            200);
}
