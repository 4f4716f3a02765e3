using System.Threading.RateLimiting;
using Korvella.Server.Hosting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Backend;

/// <summary>
/// The per-account limits, checked inside the handlers once the account (or the e-mail address, custom id
/// or social user it is about) is known. The per-address limits are the endpoint policies below.
/// </summary>
public sealed class AccountRateLimits : IDisposable
{
    /// <summary>The endpoint policy on logins, registration and recovery: requests per client address.</summary>
    public const string AddressPolicy = "account-requests-per-address";

    private readonly PartitionedRateLimiter<string> _logins;
    private readonly PartitionedRateLimiter<string> _registrations;
    private readonly PartitionedRateLimiter<string> _recoveries;
    private readonly PartitionedRateLimiter<string> _requests;

    public AccountRateLimits(IOptions<ServerSettings> settings)
    {
        var limits = settings.Value.Limits;
        _logins = Create(limits.LoginsPerAccountPerMinute, TimeSpan.FromMinutes(1));
        _registrations = Create(limits.RegistrationsPerAddressPerHour, TimeSpan.FromHours(1));
        _recoveries = Create(limits.RecoveryMailsPerAccountPerHour, TimeSpan.FromHours(1));
        _requests = Create(limits.RequestsPerAccountPerMinute, TimeSpan.FromMinutes(1));
    }

    /// <summary>A login attempt for one account key (e-mail, custom id, social user).</summary>
    public bool TryLogin(string accountKey) => TryAcquire(_logins, accountKey);

    public bool TryRegister(string address) => TryAcquire(_registrations, address);

    public bool TryRecoveryMail(string accountId) => TryAcquire(_recoveries, accountId);

    /// <summary>Any request of a signed-in account.</summary>
    public bool TryRequest(string accountId) => TryAcquire(_requests, accountId);

    public void Dispose()
    {
        _logins.Dispose();
        _registrations.Dispose();
        _recoveries.Dispose();
        _requests.Dispose();
    }

    /// <summary>Adds the per-address endpoint policy to the host's rate limiter.</summary>
    public static void AddPolicies(RateLimiterOptions options, LimitSettings limits) =>
        options.AddPolicy(AddressPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
            context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = limits.AccountRequestsPerAddressPerMinute, Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));

    private static bool TryAcquire(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 }));
}
