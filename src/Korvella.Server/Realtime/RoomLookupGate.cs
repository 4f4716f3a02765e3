namespace Korvella.Server.Realtime;

/// <summary>
/// The budget of room lookups by name that find nothing, per account and per remote address on this node:
/// a token bucket of <c>budget</c> misses that refills at <c>budget</c> a minute. Private rooms are found
/// only by their code, so without it a client could try codes as fast as the frame gate lets it. Misses are
/// counted in <see cref="RealtimeMetrics"/> and logged as one summary line a minute at most, not one line each.
/// </summary>
public sealed class RoomLookupGate(RealtimeSettings settings, TimeProvider time, RealtimeMetrics metrics,
    ILogger<RoomLookupGate> logger)
{
    private static readonly TimeSpan SummaryEvery = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Bucket> _accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket> _addresses = new(StringComparer.Ordinal);
    private DateTimeOffset _summarySince = time.GetUtcNow();
    private int _missed;
    private int _refused;

    /// <summary>
    /// True while the account or the address has no miss left: the lookup is refused without looking, so
    /// an answer over the budget tells nothing about whether a room exists.
    /// </summary>
    public bool IsSpent(string account, string address)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            var spent = Tokens(_accounts, account, settings.FailedLookupsPerAccountPerMinute, now) < 1
                || Tokens(_addresses, address, settings.FailedLookupsPerAddressPerMinute, now) < 1;
            if (spent)
            {
                _refused++;
                metrics.LookupThrottled();
            }

            Summarize(now);
            return spent;
        }
    }

    /// <summary>A lookup by name found no room: it costs the account and the address one miss.</summary>
    public void Missed(string account, string address)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            Take(_accounts, account, settings.FailedLookupsPerAccountPerMinute, now);
            Take(_addresses, address, settings.FailedLookupsPerAddressPerMinute, now);
            _missed++;
            metrics.LookupMissed();
            Summarize(now);
        }
    }

    private double Tokens(Dictionary<string, Bucket> buckets, string key, int budget, DateTimeOffset now)
    {
        if (!buckets.TryGetValue(key, out var bucket))
            return budget;
        bucket.Tokens = Math.Min(budget, bucket.Tokens + Math.Max(0, (now - bucket.Last).TotalMinutes) * budget);
        bucket.Last = now;
        return bucket.Tokens;
    }

    private void Take(Dictionary<string, Bucket> buckets, string key, int budget, DateTimeOffset now)
    {
        var tokens = Tokens(buckets, key, budget, now);
        if (!buckets.TryGetValue(key, out var bucket))
            buckets[key] = bucket = new Bucket { Last = now };
        bucket.Tokens = Math.Max(0, tokens - 1);
    }

    private void Summarize(DateTimeOffset now)
    {
        if ((now - _summarySince) < SummaryEvery)
            return;
        if (_missed > 0 || _refused > 0)
            logger.LogInformation(
                "Room lookups by name in the last {Minutes:0.#} min: {Missed} found nothing, {Refused} refused over the budget",
                (now - _summarySince).TotalMinutes, _missed, _refused);
        _missed = 0;
        _refused = 0;
        _summarySince = now;
        // A bucket that has filled up again is the same as none: dropping it keeps the tables small.
        Prune(_accounts, settings.FailedLookupsPerAccountPerMinute, now);
        Prune(_addresses, settings.FailedLookupsPerAddressPerMinute, now);
    }

    private void Prune(Dictionary<string, Bucket> buckets, int budget, DateTimeOffset now)
    {
        foreach (var key in buckets.Keys.ToList())
        {
            if (Tokens(buckets, key, budget, now) >= budget)
                buckets.Remove(key);
        }
    }

    private sealed class Bucket
    {
        public double Tokens { get; set; }

        public DateTimeOffset Last { get; set; }
    }
}
