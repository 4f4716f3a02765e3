using System.Net;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Korvella.Server.Monitoring;

/// <summary>
/// The server's metrics through OpenTelemetry, read by Prometheus at <c>/metrics</c>: Korvella's own meters
/// (rooms and sockets, the referee, storage errors), ASP.NET Core's (requests, their latency, connections,
/// rate-limited requests), the runtime's and the PostgreSQL driver's. What each means and what to watch is
/// in docs/monitoring.md.
/// </summary>
public static class MonitoringExtensions
{
    /// <summary>The meters exported, besides Korvella's own.</summary>
    private static readonly string[] PlatformMeters =
    [
        "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting",
        "System.Runtime", "Npgsql",
    ];

    public static WebApplicationBuilder AddMonitoring(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<MetricsSettings>().Bind(builder.Configuration.GetSection(MetricsSettings.Section))
            .Validate(s => s.Path.StartsWith('/') && s.Path.Length > 1, "Metrics:Path must start with / and name a path")
            .Validate(s => s.AllowedNetworks.All(n => IPNetwork.TryParse(n.Trim(), out _)),
                "Metrics:AllowedNetworks must be networks such as 10.0.0.0/8")
            .ValidateOnStart();
        builder.Services.AddSingleton(services => new MetricsAccess(
            services.GetRequiredService<IOptions<MetricsSettings>>().Value));
        builder.Services.AddHostedService<StorageErrorWatch>();
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("korvella-server"))
            .WithMetrics(metrics => metrics
            .AddMeter(RealtimeMetrics.MeterName, RefereeMetrics.MeterName, StorageErrorWatch.MeterName)
            .AddMeter(PlatformMeters)
            // Every scrape sees the counters of that moment; Prometheus asks every few seconds at most.
            .AddPrometheusExporter(exporter => exporter.ScrapeResponseCacheDurationMilliseconds = 0));
        return builder;
    }

    /// <summary>
    /// Answers the metrics path ahead of the rest of the pipeline (a scrape is neither logged per request nor
    /// rate-limited), to the requests <see cref="MetricsAccess"/> lets through only.
    /// </summary>
    public static WebApplication UseMetricsEndpoint(this WebApplication app)
    {
        if (!app.Services.GetRequiredService<IOptions<MetricsSettings>>().Value.Enabled)
            return app;
        var access = app.Services.GetRequiredService<MetricsAccess>();
        // Made now rather than at the first socket, so that their gauges are there from the first scrape.
        app.Services.GetRequiredService<RealtimeMetrics>();
        app.Services.GetRequiredService<RefereeMetrics>();
        app.UseOpenTelemetryPrometheusScrapingEndpoint(access.Allows);
        return app;
    }
}
