namespace Korvella.Server.Realtime;

/// <summary>
/// Frames a room sent to a stay that had already ended: the member left or its connection dropped while
/// the frames were on their way, as happens by the thousand when many players go at once (a node's
/// network blinks, a load balancer restarts). Nothing is wrong with that, so each is dropped unsent,
/// counted in <see cref="RealtimeMetrics"/> and written at debug level; at most one summary line a minute
/// goes out at information level, never one line each.
/// </summary>
public sealed class LateFrames(RealtimeMetrics metrics, TimeProvider time, ILogger<LateFrames> logger)
{
    private static readonly TimeSpan SummaryEvery = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private DateTimeOffset _summarySince = time.GetUtcNow();
    private long _count;

    /// <summary>A frame for a stay in <paramref name="roomKey"/> that had ended came and was dropped.</summary>
    public void Dropped(string roomKey)
    {
        metrics.FrameAfterStay();
        logger.LogDebug("A frame of room {Room} came after its member had gone; it was dropped", roomKey);
        long count;
        TimeSpan span;
        lock (_gate)
        {
            _count++;
            var now = time.GetUtcNow();
            span = now - _summarySince;
            if (span < SummaryEvery)
                return;
            count = _count;
            _count = 0;
            _summarySince = now;
        }

        logger.LogInformation(
            "In the last {Minutes:0.#} min {Count} frames of rooms came after their members had gone, and were dropped",
            span.TotalMinutes, count);
    }
}
