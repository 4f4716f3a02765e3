using Korvella.Engine.Rendering;

namespace Korvella.Engine;

/// <summary>
/// Fetches a picture by address for the app: http and https only, a size cap and a time-out; the
/// bytes are decoded on a worker and the result is handed back on the app's main loop.
/// </summary>
public sealed class ImageDownloader(App app, HttpClient http)
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Starts a download; <paramref name="done"/> runs on the main loop with the picture or null.</summary>
    public void Download(string address, Action<Texture?> done)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            app.Log.Warn($"Image address refused (only http and https): {Describe(address)}");
            app.Post(() => done(null));
            return;
        }

        _ = Task.Run(async () =>
        {
            Texture? texture = null;
            try
            {
                using var cts = new CancellationTokenSource(Timeout);
                using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
                response.EnsureSuccessStatusCode();
                if (response.Content.Headers.ContentLength > MaxBytes)
                    throw new InvalidDataException($"image is larger than {MaxBytes} bytes");
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
                var bytes = await ReadCapped(stream, cts.Token);
                texture = Texture.Decode(uri.AbsolutePath, bytes);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException
                                          or OperationCanceledException)
            {
                app.Log.Warn($"Image download failed for {uri.Host}{uri.AbsolutePath}: {e.Message}");
            }

            app.Post(() => done(texture));
        });
    }

    private static async Task<byte[]> ReadCapped(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw new InvalidDataException($"image is larger than {MaxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    // Addresses may carry tokens in their query; log only scheme, host and path.
    private static string Describe(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) ? $"{u.Scheme}://{u.Host}{u.AbsolutePath}" : "(not an address)";
}
