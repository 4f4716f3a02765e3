/*
 * Maps the chat path so that a connection gets its own ChatSession, run by SocketEndpoint with the
 * ChatClient frame set. The session's services are resolved in the factory, and the silo address
 * goes along because the presence grains take it together with the observer reference.
 */
using Korvella.Protocol;
using Korvella.Server.Realtime;
using Microsoft.Extensions.Options;
using Orleans.Runtime;

namespace Korvella.Server.Chat;

/// <summary>The chat and presence endpoint <c>/chat</c>.</summary>
public static class ChatExtensions
{
    public const string Path = "/chat";

    public static WebApplication MapChat(this WebApplication app)
    {
        app.UseKorvellaWebSockets();
        app.Map(Path, context => SocketEndpoint.RunAsync(context, FrameSet.ChatClient, (connection, services) =>
            new ChatSession(connection, services.GetRequiredService<ConnectionAuthenticator>(),
                services.GetRequiredService<IOptions<RealtimeSettings>>().Value,
                services.GetRequiredService<IGrainFactory>(),
                services.GetRequiredService<ILocalSiloDetails>().SiloAddress,
                services.GetRequiredService<ILoggerFactory>().CreateLogger<ChatSession>())));
        return app;
    }
}
