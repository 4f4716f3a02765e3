using System.Threading.RateLimiting;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Analytics;

/// <summary>
/// Usage-event posts per account, counted apart from the backend's general request limit so that a chatty
/// client loses its analytics first and never its profile writes.
/// </summary>
public sealed class AnalyticsRateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _posts;

    public AnalyticsRateLimits(IOptions<ServerSettings> settings)
    {
        var permits = settings.Value.Limits.AnalyticsPostsPerAccountPerMinute;
        _posts = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1) }));
    }

    public bool TryPost(string accountId)
    {
        using var lease = _posts.AttemptAcquire(accountId);
        return lease.IsAcquired;
    }

    public void Dispose() => _posts.Dispose();
}
