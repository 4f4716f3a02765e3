/*
 * Wires room play over WebSockets into the web host in two steps. AddRealtime runs on the builder
 * and registers settings and singletons; MapRealtime then runs on the built app and passes them to
 * a RoomSession for a socket. Sessions on a node thus share one lookup budget, one set of counters
 * and one table of local connections.
 */
using Korvella.Protocol;
using Orleans.Runtime;

namespace Korvella.Server.Realtime;

/// <summary>The room endpoint <c>/realtime</c>: settings, token checks and the WebSocket route.</summary>
public static class RealtimeExtensions
{
    public const string Path = "/realtime";

    public static WebApplicationBuilder AddRealtime(this WebApplicationBuilder builder)
    {
        // A lookup budget of 0 would refuse every lookup by name: a full bucket would hold 0
        // tokens, and IsSpent needs at least 1. ValidateOnStart makes such a value fail the host's
        // start, not the first read of the settings.
        builder.Services.AddOptions<RealtimeSettings>().Bind(builder.Configuration.GetSection(RealtimeSettings.Section))
            .Validate(s => s.FramesPerSecond > 0 && s.FrameBurst > 0, "Frame rate and burst must be positive")
            .Validate(s => s.SendQueueLimit > 0, "SendQueueLimit must be positive")
            .Validate(s => s.FailedLookupsPerAccountPerMinute > 0 && s.FailedLookupsPerAddressPerMinute > 0,
                "Failed lookup budgets must be positive")
            .ValidateOnStart();
        builder.Services.AddSingleton<ConnectionAuthenticator>();
        builder.Services.AddSingleton<Grains.LocalConnections>();
        builder.Services.AddSingleton<Grains.LocalRooms>();
        // Needs a factory because the gate takes a plain RealtimeSettings, which is registered
        // here only as options.
        builder.Services.AddSingleton(services => new RoomLookupGate(
            services.GetRequiredService<Microsoft.Extensions.Options.IOptions<RealtimeSettings>>().Value,
            services.GetRequiredService<TimeProvider>(), services.GetRequiredService<RealtimeMetrics>(),
            services.GetRequiredService<ILogger<RoomLookupGate>>()));
        // Supplies the IMeterFactory that RealtimeMetrics takes in its constructor.
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<Grains.RefereeMetrics>();
        builder.Services.AddSingleton<RealtimeMetrics>();
        builder.Services.AddSingleton<LateFrames>();
        builder.Services.AddSingleton<WatchPermission>();
        return builder;
    }

    public static WebApplication MapRealtime(this WebApplication app)
    {
        app.UseKorvellaWebSockets();
        // Connections with no remote address all count as "unknown", so they share one address
        // budget of missed lookups.
        app.Map(Path, context => SocketEndpoint.RunAsync(context, FrameSet.RoomClient, (connection, services) =>
            new RoomSession(connection, services.GetRequiredService<ConnectionAuthenticator>(),
                services.GetRequiredService<Microsoft.Extensions.Options.IOptions<RealtimeSettings>>().Value,
                services.GetRequiredService<IGrainFactory>(),
                services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
                services.GetRequiredService<Grains.LocalConnections>(),
                services.GetRequiredService<Grains.LocalRooms>(),
                services.GetRequiredService<RoomLookupGate>(),
                services.GetRequiredService<LateFrames>(),
                services.GetRequiredService<WatchPermission>(),
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                services.GetRequiredService<ILoggerFactory>().CreateLogger<RoomSession>())));
        return app;
    }
}
