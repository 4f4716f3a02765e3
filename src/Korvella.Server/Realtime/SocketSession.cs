using Korvella.Protocol;

namespace Korvella.Server.Realtime;

/// <summary>
/// What the room and chat endpoints share above the frames: the first frame must authenticate, within
/// a time limit; after that each frame goes to the endpoint's handler, and a handler's failure answers
/// that one request with an error instead of ending the connection.
/// </summary>
public abstract class SocketSession(FrameConnection connection, ConnectionAuthenticator authenticator,
    RealtimeSettings settings, ILogger logger)
{
    /// <summary>Ends the wait for the Authenticate frame once it came: no timer lives on past it.</summary>
    private readonly CancellationTokenSource _authenticated = new();

    protected FrameConnection Connection { get; } = connection;

    protected ILogger Logger { get; } = logger;

    /// <summary>The verified identity; null until the Authenticate frame has been accepted.</summary>
    protected Authentication? Identity { get; private set; }

    protected string UserId => Identity!.UserId;

    public async Task RunAsync(CancellationToken aborted)
    {
        var deadline = WatchAuthenticationAsync();
        try
        {
            await Connection.RunAsync(DispatchAsync, aborted);
        }
        finally
        {
            if (Identity != null)
            {
                try
                {
                    await OnClosedAsync();
                }
                catch (Exception e)
                {
                    Logger.LogWarning(e, "Cleaning up after a connection failed");
                }
            }

            await deadline;
        }
    }

    /// <summary>The connection is authenticated: tell the client so.</summary>
    protected abstract Task OnAuthenticatedAsync();

    /// <summary>One well-formed frame of this endpoint, other than Authenticate.</summary>
    protected abstract Task HandleAsync(OpCode op, ReadOnlyMemory<byte> frame);

    /// <summary>The connection has ended: leave rooms, lobbies and presence.</summary>
    protected abstract Task OnClosedAsync();

    private async Task DispatchAsync(OpCode op, ReadOnlyMemory<byte> frame)
    {
        if (Identity == null)
        {
            if (op != OpCode.Authenticate)
            {
                await Connection.CloseAsync(DisconnectCause.ProtocolError, "The first frame must authenticate.");
                return;
            }

            if (!authenticator.TryAuthenticate(frame.Span, out var identity, out var cause, out var reason))
            {
                Logger.LogInformation("A connection was refused: {Cause}", cause);
                await Connection.CloseAsync(cause, reason);
                return;
            }

            Identity = identity;
            _authenticated.Cancel();
            await OnAuthenticatedAsync();
            return;
        }

        if (op == OpCode.Authenticate)
        {
            await Connection.StrikeAsync(new ProtocolError(ErrorCode.NotAllowedNow, "Already authenticated."));
            return;
        }

        try
        {
            await HandleAsync(op, frame);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Logger.LogWarning(e, "Handling a {Op} frame failed", op);
            Connection.Send(ServerFrames.Error(ErrorCode.InternalError, "The server could not handle the request."));
        }
    }

    private async Task WatchAuthenticationAsync()
    {
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(_authenticated.Token, Connection.Closing);
        try
        {
            await Task.Delay(settings.AuthenticationTimeout, ended.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (Identity == null)
            await Connection.CloseAsync(DisconnectCause.AuthenticationTimeout,
                "The connection did not authenticate in time.");
    }
}
