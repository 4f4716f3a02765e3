namespace Korvella.Server.Analytics;

/// <summary>One usage event as stored: its name, its parameters as a JSON object, and when it happened.</summary>
public sealed class StoredAnalyticsEvent
{
    public string AccountId { get; init; } = "";
    public string Name { get; init; } = "";

    /// <summary>The parameters as a JSON object written by the server (never the client's own text).</summary>
    public string Parameters { get; init; } = "{}";

    /// <summary>The client's time of the event in Unix milliseconds, when it sent one.</summary>
    public long? ClientTime { get; init; }

    public long ReceivedAt { get; init; }
}
