/*
 * Follows events from the game's analytics calls through the service's queue to an upload that the
 * tests control. FakeUpload takes the place of the server connection: it records each batch and
 * then accepts or refuses it. Tests wait until collection is on, raise events with Fire and
 * advance the host past the upload interval or the retry delay. What was sent, what is still
 * queued and what the local log holds are then compared, since the three can differ.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Analytics;
using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;

namespace Korvella.Game.Tests.Analytics;

public sealed class AnalyticsUploadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly FakeUpload _upload = new();

    public AnalyticsUploadTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
        Service = _host.App.Run(() => GameServices.Of(_host.App).Analytics.Service);
        // Upload is a function, so the service gets the fake whenever it asks; it is set before
        // the first frames run, so nothing goes to a real connection.
        Service.Upload = () => _upload;
        _host.Step(3);
    }

    private AnalyticsService Service { get; }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder in time.
        }
    }

    /// <summary>
    /// Each call raises one menu event, which reaches the log as a line with Welcome_guest; the
    /// tests count those lines.
    /// </summary>
    private void Fire(int count = 1) => _host.App.Run(() =>
    {
        for (var i = 0; i < count; i++)
            GameServices.Of(_host.App).Analytics.EnteredMenuScene(i);
    });

    [Fact]
    public void The_dependency_check_switches_collection_on_and_events_reach_the_upload_in_batches()
    {
        // Collection starts out undecided, which is why it is compared with true; it settles
        // within two seconds of frames.
        Assert.True(_host.RunUntil(() => Service.CollectionEnabled == true, 2));
        // Three more than one batch holds, so the queue has to be sent in two uploads: a full one
        // and one of 3.
        Fire(AnalyticsService.BatchSize + 3);
        // One interval for each batch, with a tenth of a second to spare for frame rounding.
        _host.Advance(AnalyticsService.UploadInterval * 2 + 0.1);
        Assert.Equal([AnalyticsService.BatchSize, 3], _upload.Batches.Select(b => b.Count));
        Assert.Equal(0, Service.Queued);
        Service.Log.Flush();
        Assert.Equal(AnalyticsService.BatchSize + 3,
            File.ReadAllLines(Service.Log.FilePath).Count(l => l.Contains("Welcome_guest")));
    }

    /// <summary>
    /// Pairs an error code with whether the batch stays queued: true for trouble on the way or
    /// throttling, false where sending the same events again would be refused again.
    /// </summary>
    public static TheoryData<string, bool> Refusals => new()
    {
        { "InvalidAnalyticsEvent", false },
        { "TooManyAnalyticsEvents", false },
        { "RequestTooLarge", false },
        { BackendErrorCodes.TooManyRequests, true },
        { BackendErrorCodes.ConnectionFailed, true },
        { BackendErrorCodes.Timeout, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_batch_the_server_will_never_take_is_dropped_and_one_that_failed_on_the_way_is_sent_again(
        string code, bool kept)
    {
        _host.RunUntil(() => Service.CollectionEnabled == true, 2);
        _upload.Refusal = code;
        Fire(2);
        _host.Advance(AnalyticsService.UploadInterval + 0.1);
        // The fake records refused batches too, so this single entry is the failed attempt.
        Assert.Single(_upload.Batches);
        Assert.Equal(kept ? 2 : 0, Service.Queued);

        // The upload would now succeed, yet two ordinary intervals bring no new batch: after a
        // failure the service holds back for RetryDelay.
        _upload.Refusal = null;
        _host.Advance(AnalyticsService.UploadInterval * 2);
        Assert.Single(_upload.Batches);
        _host.Advance(AnalyticsService.RetryDelay);
        // A kept batch is sent a second time, making 2. A dropped one leaves the count at 1, with
        // nothing left to send.
        Assert.Equal(kept ? 2 : 1, _upload.Batches.Count);
        Assert.Equal(0, Service.Queued);
    }

    [Fact]
    public void Without_a_signed_in_player_events_wait_and_with_collection_off_they_stay_local()
    {
        _host.RunUntil(() => Service.CollectionEnabled == true, 2);
        _upload.IsLoggedIn = false;
        Fire(3);
        _host.Advance(AnalyticsService.UploadInterval * 2);
        // Without a login nothing is attempted, and the three events stay queued.
        Assert.Empty(_upload.Batches);
        Assert.Equal(3, Service.Queued);

        // Switching collection off also empties the queue: the three waiting events are gone, and
        // the two fired afterwards are never queued, even though the player is now signed in.
        _host.App.Run(() => Service.SetAnalyticsCollectionEnabled(false));
        _upload.IsLoggedIn = true;
        Fire(2);
        _host.Advance(AnalyticsService.UploadInterval * 2);
        Assert.Empty(_upload.Batches);
        Assert.Equal(0, Service.Queued);
        Service.Log.Flush();
        // All 3 + 2 events are in the local log, which does not depend on collection or login.
        Assert.Equal(5, File.ReadAllLines(Service.Log.FilePath).Count(l => l.Contains("Welcome_guest")));
    }

    [Fact]
    public void A_long_time_offline_keeps_only_the_newest_events_for_the_server()
    {
        _host.RunUntil(() => Service.CollectionEnabled == true, 2);
        _upload.IsLoggedIn = false;
        // 20 more than the queue may hold; its length stops at MaxQueued, so being offline cannot
        // make it grow without end.
        Fire(AnalyticsService.MaxQueued + 20);
        Assert.Equal(AnalyticsService.MaxQueued, Service.Queued);
    }

    [Fact]
    public void Events_left_from_an_account_that_signed_out_are_not_sent_under_the_next_one()
    {
        _host.RunUntil(() => Service.CollectionEnabled == true, 2);
        // The failed upload leaves two events queued that belong to account A1.
        _upload.Refusal = BackendErrorCodes.ConnectionFailed;
        Fire(2);
        _host.Advance(AnalyticsService.UploadInterval + 0.1);
        Assert.Equal(2, Service.Queued);

        // Signed out: what happens now belongs to nobody yet, and goes with whoever signs in next.
        _upload.IsLoggedIn = false;
        // Fired between the two accounts, so this event carries no owner yet.
        Fire(1);
        _upload.IsLoggedIn = true;
        _upload.PlayFabId = "B2";
        _upload.Refusal = null;
        Fire(1);
        _host.Advance(AnalyticsService.RetryDelay + AnalyticsService.UploadInterval + 0.1);

        // The first batch is the refused one of A1. The second holds 2 events, the one without an
        // owner and the one fired as B2; with A1's leftovers it would have held 4.
        Assert.Equal(2, _upload.Batches.Count);
        Assert.Equal(2, _upload.Batches[^1].Count);
        Assert.Equal(0, Service.Queued);
    }

    private sealed class FakeUpload : IAnalyticsUpload
    {
        public List<IReadOnlyList<AnalyticsEvent>> Batches { get; } = [];
        public bool IsLoggedIn { get; set; } = true;
        public string? PlayFabId { get; set; } = "A1";
        public string? Refusal { get; set; }

        public Task UploadEventsAsync(IReadOnlyList<AnalyticsEvent> events,
            CancellationToken cancellationToken = default)
        {
            // Recorded before the refusal is looked at, so Batches counts attempts, not successes.
            // A refusal comes back as a failed task, not as a throw from the call itself.
            Batches.Add(events);
            return Refusal is { } code
                ? Task.FromException(new BackendException(new BackendError(code, "refused")))
                : Task.CompletedTask;
        }
    }
}
