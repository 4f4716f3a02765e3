using Korvella.Protocol;

namespace Korvella.Platform.Net;

/// <summary>
/// How a connection to a service ended: the cause the server gave (or the client found) and its reason.
/// Callers above the platform ask its questions rather than read the wire's causes.
/// </summary>
public readonly record struct ConnectionEnd(DisconnectCause Cause, string Reason)
{
    /// <summary>The server went away: it shut down, stopped answering or the link broke.</summary>
    public bool ServerWentAway =>
        Cause is DisconnectCause.ServerShutdown or DisconnectCause.ConnectionLost or DisconnectCause.ServerTimeout;

    /// <summary>The server closed a connection that was quiet too long while the app was in the background.</summary>
    public bool TimedOutInBackground => Cause == DisconnectCause.BackgroundTimeout;

    public override string ToString() => Cause + " " + Reason;
}
