namespace Korvella.Platform.Backend;

/// <summary>
/// A failed backend request: a short machine code and a message fit for the log (a refusal by the server
/// carries the server's own message, which can be shown to a player). A refusal also has the HTTP status
/// and, when the server gave one, how long it asked the client to wait (Retry-After).
/// </summary>
public sealed record BackendError(string Code, string Message)
{
    /// <summary>The HTTP status of a refusal; null when no answer came (connection failed, time-out).</summary>
    public int? Status { get; init; }

    /// <summary>How long the server asked the client to wait before trying again, when it said so.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public override string ToString() => $"{Code}: {Message}";
}
