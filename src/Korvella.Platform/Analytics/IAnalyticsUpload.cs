namespace Korvella.Platform.Analytics;

/// <summary>
/// The server's analytics endpoint: it takes a signed-in player's usage events. A refused or failed post
/// faults its task (a <see cref="Backend.BackendException"/> whose code says why).
/// </summary>
public interface IAnalyticsUpload
{
    /// <summary>True while a session is signed in, so that a post can be accepted.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The signed-in account, whose events a post carries; null while none is.</summary>
    string? PlayFabId { get; }

    Task UploadEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellationToken = default);
}
