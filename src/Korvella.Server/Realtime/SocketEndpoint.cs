/*
 * Turns an HTTP request into a WebSocket session and holds the request open until that session
 * ends. UseKorvellaWebSockets has to run while the pipeline is built, ahead of the endpoints,
 * because RunAsync relies on the middleware to recognise an upgrade. RunAsync wraps the socket in
 * a FrameConnection, hands it to the caller's factory and awaits the resulting session, counting
 * the connection in the metrics meanwhile.
 */
using Korvella.Protocol;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Realtime;

/// <summary>Accepts a WebSocket for one endpoint and runs its session until the connection ends.</summary>
public static class SocketEndpoint
{
    private const string WebSocketsAdded = "Korvella.WebSocketsAdded";

    /// <summary>Adds the WebSocket middleware once, whichever endpoint asks first.</summary>
    public static void UseKorvellaWebSockets(this WebApplication app)
    {
        // The marker lives in the application's own properties, so each application in a process
        // is tracked separately. The cast is needed because WebApplication implements Properties
        // explicitly.
        if (((IApplicationBuilder)app).Properties.ContainsKey(WebSocketsAdded))
            return;
        ((IApplicationBuilder)app).Properties[WebSocketsAdded] = true;
        var settings = app.Services.GetRequiredService<IOptions<RealtimeSettings>>().Value;
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = settings.KeepAliveInterval,
            KeepAliveTimeout = settings.KeepAliveTimeout,
        });
    }

    public static async Task RunAsync(HttpContext context, FrameSet accepts,
        Func<FrameConnection, IServiceProvider, SocketSession> session)
    {
        // Checked before accepting, while a normal status code and JSON body can still be sent.
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsJsonAsync(new
            {
                code = "WebSocketRequired",
                message = "This address speaks the Korvella protocol over WebSocket (see docs/protocol.md).",
            });
            return;
        }

        var services = context.RequestServices;
        var settings = services.GetRequiredService<IOptions<RealtimeSettings>>().Value;
        var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SocketEndpoint));
        // Disposed after the shutdown registration below, as using declarations unwind in reverse,
        // so the callback is unregistered before the socket goes away.
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new FrameConnection(socket, accepts, settings,
            services.GetRequiredService<TimeProvider>(), logger);
        // A node that stops tells its connections why instead of holding the shutdown until they go.
        using var stopping = services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.Register(() =>
            _ = connection.CloseAsync(DisconnectCause.ServerShutdown, "The server is shutting down."));
        var metrics = services.GetRequiredService<RealtimeMetrics>();
        // Every frame set other than ChatClient is counted as realtime, so a new kind of endpoint
        // needs its own case here.
        var endpoint = accepts == FrameSet.ChatClient ? "chat" : "realtime";
        metrics.Connection(endpoint, +1);
        try
        {
            // The finally block lowers the gauge even when the session throws, which keeps it
            // paired with the increment above.
            await session(connection, services).RunAsync(context.RequestAborted);
        }
        finally
        {
            metrics.Connection(endpoint, -1);
        }
    }
}
