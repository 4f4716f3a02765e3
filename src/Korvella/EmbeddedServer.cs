using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Korvella.Engine.Storage;
using Korvella.Game.Online;
using Korvella.Server.Hosting;
using Microsoft.AspNetCore.Builder;

namespace Korvella;

/// <summary>
/// The Korvella server this app hosts in its own process on loopback when no <c>--server</c> is given,
/// so an online table against computer players needs no set-up and no network. It starts in the
/// background on <see cref="OnlineServer.DefaultEmbeddedPort"/>; a window that finds a Korvella server already
/// answering there (another Korvella window's) uses that one instead, and when another program holds the
/// port the server starts on a port the system picks. When the window that hosts it closes, the others
/// lose their connection and search again: the first to find the port free hosts the server from then on,
/// and the rest use it.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    /// <summary>How often a search after a lost connection tries, while the old host lets go of the port.</summary>
    private const int FindAgainTries = 10;

    private static readonly TimeSpan FindAgainPause = TimeSpan.FromSeconds(1);

    private readonly Log _log;
    private readonly SemaphoreSlim _starting = new(1, 1);
    private WebApplication? _app;
    private Uri? _hostedAt;

    private EmbeddedServer(AppPaths paths, int port, Log log, Task startAfter)
    {
        _log = log;
        var address = new Uri($"http://127.0.0.1:{port}/");
        var dataDir = Path.Combine(paths.DataDir, "server");
        Server = OnlineServer.Embedded(Task.Run(async () =>
        {
            await startAfter.ConfigureAwait(false);
            return await FindOrStartAsync(address, dataDir).ConfigureAwait(false);
        }), () => Task.Run(() => FindAgainAsync(address, dataDir)));
    }

    public OnlineServer Server { get; }

    /// <summary>True when this process hosts the server (not another window's).</summary>
    public bool IsHosting => _app != null;

    /// <summary>Finds or starts the server in the background, once <paramref name="startAfter"/> is done (if given).</summary>
    public static EmbeddedServer Start(AppPaths paths, Log log, int port = OnlineServer.DefaultEmbeddedPort,
        Task? startAfter = null) =>
        new(paths, port, log, startAfter ?? Task.CompletedTask);

    public void Dispose()
    {
        var app = Interlocked.Exchange(ref _app, null);
        if (app == null)
            return;
        try
        {
            app.StopAsync().Wait(TimeSpan.FromSeconds(5));
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception e)
        {
            _log.Warn($"The embedded server did not stop cleanly: {e.Message}");
        }
    }

    /// <summary>
    /// The search after a lost connection: the window that hosted the server may still be letting go of the
    /// port for a moment, so a failed start is tried again a few times before it counts.
    /// </summary>
    private async Task<Uri> FindAgainAsync(Uri address, string dataDir)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await FindOrStartAsync(address, dataDir).ConfigureAwait(false);
            }
            catch (Exception) when (attempt < FindAgainTries)
            {
                await Task.Delay(FindAgainPause).ConfigureAwait(false);
            }
        }
    }

    private async Task<Uri> FindOrStartAsync(Uri address, string dataDir)
    {
        await _starting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_app != null && _hostedAt != null)
                return _hostedAt;
            return await FindOrStartOnceAsync(address, dataDir).ConfigureAwait(false);
        }
        finally
        {
            _starting.Release();
        }
    }

    /// <summary>
    /// A Korvella server already answering on the port is used (another window's); a port that something
    /// else holds is left to it and the server starts on a port the system picks; else it starts on the port.
    /// </summary>
    private async Task<Uri> FindOrStartOnceAsync(Uri address, string dataDir)
    {
        if (await IsKorvellaAsync(address).ConfigureAwait(false))
        {
            _log.Info($"Using the Korvella server already running at {address}");
            return address;
        }

        if (!IsFree(address.Port))
            return await StartElsewhereAsync(address, dataDir, "something else listens there").ConfigureAwait(false);

        try
        {
            return await HostAsync(address, dataDir).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Another window may have started one on the same port a moment earlier.
            if (await IsKorvellaAsync(address).ConfigureAwait(false))
            {
                _log.Info($"Using the Korvella server another window started at {address} ({e.GetType().Name})");
                return address;
            }

            if (IsFree(address.Port))
            {
                _log.Error($"The embedded Korvella server could not start at {address}: {e.Message}");
                throw;
            }

            return await StartElsewhereAsync(address, dataDir, e.Message).ConfigureAwait(false);
        }
    }

    private async Task<Uri> StartElsewhereAsync(Uri address, string dataDir, string why)
    {
        try
        {
            var elsewhere = await HostAsync(new Uri($"http://{address.Host}:0/"), dataDir).ConfigureAwait(false);
            _log.Warn($"The port of {address} is taken ({why}): the embedded Korvella server runs at {elsewhere}, " +
                      "where other windows do not look for it");
            return elsewhere;
        }
        catch (Exception e)
        {
            _log.Error($"The embedded Korvella server could not start on {address.Host}: {e.Message}");
            throw;
        }
    }

    /// <summary>Starts the server on <paramref name="address"/> (port 0: one the system picks); where it listens.</summary>
    private async Task<Uri> HostAsync(Uri address, string dataDir)
    {
        var app = await global::Program.StartAppAsync([
            "--urls", address.ToString().TrimEnd('/'),
            "--data-dir", dataDir,
            "--contentRoot", AppContext.BaseDirectory,
            "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Orleans=Error",
        ]).ConfigureAwait(false);
        var bound = new Uri(app.Urls.First().TrimEnd('/') + "/");
        var listening = new Uri($"http://{address.Host}:{bound.Port}/");
        _app = app;
        _hostedAt = listening;
        _log.Info($"Started the embedded Korvella server at {listening}");
        return listening;
    }

    /// <summary>Whether nothing listens on <paramref name="port"/> of loopback (the moment it is asked).</summary>
    private static bool IsFree(int port)
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port) { ExclusiveAddressUse = true };
            listener.Start();
            listener.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Whether a Korvella server answers at <paramref name="address"/>: its <c>/version</c> says so.</summary>
    private static async Task<bool> IsKorvellaAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            using var response = await http.GetAsync(ServerIdentity.Path).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return false;
            var identity = await response.Content.ReadFromJsonAsync<ServerIdentity>(ServerIdentity.JsonOptions)
                .ConfigureAwait(false);
            return identity is { IsKorvella: true };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException
                                      or NotSupportedException)
        {
            return false;
        }
    }
}
