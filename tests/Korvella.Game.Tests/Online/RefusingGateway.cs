using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// A small real HTTP server on a free loopback port in front of a test server's backend: the refusals queued
/// with <see cref="Refuse"/> answer the next requests (a status with its headers and body, or a dropped
/// connection), and every other request is passed on to the test server as it came.
/// </summary>
public sealed class RefusingGateway : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _forward = new();
    private readonly ConcurrentQueue<Refusal> _refusals = new();

    /// <summary>One answer instead of the server's: null <paramref name="Status"/> drops the connection.</summary>
    public sealed record Refusal(int? Status, string Body = "", IReadOnlyDictionary<string, string>? Headers = null);

    private RefusingGateway(WebApplication app) => _app = app;

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>How many requests were refused so far.</summary>
    public int Refused => _refused;

    private int _refused;

    public static async Task<RefusingGateway> StartAsync(Uri server)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var gateway = new RefusingGateway(app);
        app.Run(http => gateway.Answer(http, server));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        gateway.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return gateway;
    }

    public void Refuse(Refusal refusal) => _refusals.Enqueue(refusal);

    private async Task Answer(HttpContext http, Uri server)
    {
        if (_refusals.TryDequeue(out var refusal))
        {
            Interlocked.Increment(ref _refused);
            if (refusal.Status is not { } status)
            {
                http.Abort();
                return;
            }

            http.Response.StatusCode = status;
            foreach (var (name, value) in refusal.Headers ?? new Dictionary<string, string>())
                http.Response.Headers[name] = value;
            await http.Response.WriteAsync(refusal.Body);
            return;
        }

        using var request = new HttpRequestMessage(new HttpMethod(http.Request.Method),
            new Uri(server, http.Request.Path.Value!.TrimStart('/') + http.Request.QueryString));
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        request.Content = new ByteArrayContent(body.ToArray());
        foreach (var header in http.Request.Headers)
        {
            if (header.Key.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                request.Content.Headers.TryAddWithoutValidation(header.Key, header.Value.ToArray());
            else if (header.Key is not "Host")
                request.Headers.TryAddWithoutValidation(header.Key, header.Value.ToArray());
        }

        using var response = await _forward.SendAsync(request);
        http.Response.StatusCode = (int)response.StatusCode;
        foreach (var header in response.Content.Headers)
            http.Response.Headers[header.Key] = header.Value.ToArray();
        http.Response.Headers.Remove("Content-Length");
        await http.Response.Body.WriteAsync(await response.Content.ReadAsByteArrayAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _forward.Dispose();
    }
}
