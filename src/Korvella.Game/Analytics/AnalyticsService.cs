using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;

namespace Korvella.Game.Analytics;

/// <summary>
/// The app's analytics service: every event goes to the local JSON-lines log; while collection is on it is
/// also queued for the server's analytics endpoint, which takes it once a player is signed in. Uploads go
/// in batches from a repeating step; a batch the server refuses as malformed or too large is dropped, one
/// that fails for the connection or the rate limit waits for a later try. An event belongs to the account
/// signed in when it happened: one left from an account that has signed out is never sent under the next
/// one (events from before any sign-in go with the first).
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>Events held for the server at most; past that the oldest go (the local log keeps them all).</summary>
    public const int MaxQueued = 500;

    /// <summary>Events per post, within the server's own limit.</summary>
    public const int BatchSize = 25;

    /// <summary>Seconds between upload attempts.</summary>
    public const double UploadInterval = 2;

    /// <summary>Seconds an upload waits after a failure before it tries again.</summary>
    public const double RetryDelay = 30;

    private readonly App _app;
    private readonly Queue<Held> _queue = new();
    private bool _sending;
    private double _notBefore;

    public AnalyticsService(App app)
    {
        _app = app;
        Log = new AnalyticsLog(app);
    }

    public AnalyticsLog Log { get; }

    /// <summary>
    /// Whether events go to the server: switched on after the dependency check, null until it is decided.
    /// Events of the undecided start are held, and sent or dropped once it is.
    /// </summary>
    public bool? CollectionEnabled { get; private set; }

    /// <summary>Events waiting for the server.</summary>
    public int Queued => _queue.Count;

    /// <summary>Where uploads go; by default the signed-in session's backend. Tests may set their own.</summary>
    public Func<IAnalyticsUpload?> Upload { get; set; } = DefaultUpload;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (!enabled)
            _queue.Clear();
    }

    /// <summary>Checks what analytics needs; the status arrives on the app's main loop.</summary>
    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> done)
    {
        // A probe of one local file: quick enough to make now, answered on the next frame like any check.
        var status = Log.CanWrite() ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        _app.Post(() => done(status));
    }

    public void LogEvent(string name, AnalyticsParameter parameter)
    {
        var e = new AnalyticsEvent(name, DateTimeOffset.UtcNow, [parameter]);
        Log.Write(e);
        if (CollectionEnabled == false)
            return;
        _queue.Enqueue(new Held(e, Upload() is { IsLoggedIn: true } signedIn ? signedIn.PlayFabId : null));
        while (_queue.Count > MaxQueued)
            _queue.Dequeue();
    }

    /// <summary>The repeating step: sends the next batch when a signed-in upload is there and none is out.</summary>
    public void Pump()
    {
        if (_sending || _queue.Count == 0 || CollectionEnabled != true || _app.Time < _notBefore)
            return;
        if (Upload() is not { IsLoggedIn: true } upload)
            return;
        var account = upload.PlayFabId;
        var others = 0;
        while (_queue.Count > 0 && !BelongsTo(_queue.Peek(), account))
        {
            _queue.Dequeue();
            others++;
        }

        if (others > 0)
            _app.Log.Info($"{others} analytics events of an account that signed out are not sent under this one");
        var batch = _queue.TakeWhile(h => BelongsTo(h, account)).Take(BatchSize).Select(h => h.Event).ToList();
        if (batch.Count == 0)
            return;
        _sending = true;
        upload.UploadEventsAsync(batch).DeliverOrFault(_app, () =>
        {
            _sending = false;
            Drop(batch);
        }, e =>
        {
            _sending = false;
            if (e is BackendException { Error.Code: "InvalidAnalyticsEvent" or "TooManyAnalyticsEvents"
                    or "RequestTooLarge" })
            {
                // The server will never take this batch: keeping it would block every later event.
                _app.Log.Warn($"The server refused {batch.Count} analytics events: {e.Message}");
                Drop(batch);
                return;
            }

            _notBefore = _app.Time + RetryDelay;
            _app.Log.Info($"Analytics upload failed, trying again later: {e.Message}");
        });
    }

    private void Drop(List<AnalyticsEvent> batch)
    {
        // Only the batch's own events: the oldest may have been pushed out meanwhile by a full queue.
        while (_queue.Count > 0 && batch.Contains(_queue.Peek().Event))
            _queue.Dequeue();
    }

    private static bool BelongsTo(Held held, string? account) => held.Account == null || held.Account == account;

    private static IAnalyticsUpload? DefaultUpload() =>
        ActiveSession.Current.Manager?.AnalyticsUploads;

    /// <summary>An event waiting for the server, with the account signed in when it happened (null: none).</summary>
    private sealed record Held(AnalyticsEvent Event, string? Account);
}
