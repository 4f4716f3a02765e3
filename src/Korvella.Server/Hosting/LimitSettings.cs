namespace Korvella.Server.Hosting;

/// <summary>Size caps and rate limits; each one a setting so an operator can loosen or tighten it.</summary>
public sealed class LimitSettings
{
    /// <summary>The largest request body Kestrel accepts, in bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    public int MaxUserDataKeys { get; set; } = 100;

    public int MaxUserDataKeyLength { get; set; } = 64;

    public int MaxUserDataValueLength { get; set; } = 10_000;

    /// <summary>Keys written in one update request.</summary>
    public int MaxUserDataKeysPerUpdate { get; set; } = 20;

    public int MaxDisplayNameLength { get; set; } = 64;

    public int MaxFriends { get; set; } = 500;

    /// <summary>Login, registration and recovery requests per client address per minute.</summary>
    public int AccountRequestsPerAddressPerMinute { get; set; } = 30;

    /// <summary>Login attempts per account (e-mail address, custom id or social user) per minute.</summary>
    public int LoginsPerAccountPerMinute { get; set; } = 10;

    /// <summary>Registrations per client address per hour.</summary>
    public int RegistrationsPerAddressPerHour { get; set; } = 20;

    /// <summary>Recovery mails per account per hour.</summary>
    public int RecoveryMailsPerAccountPerHour { get; set; } = 3;

    /// <summary>Requests of a signed-in client per minute, across the whole backend API.</summary>
    public int RequestsPerAccountPerMinute { get; set; } = 600;

    /// <summary>The largest batch of usage events one request may carry, in bytes.</summary>
    public int MaxAnalyticsBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Usage events in one request.</summary>
    public int MaxAnalyticsEventsPerPost { get; set; } = 50;

    /// <summary>Usage-event posts per account per minute.</summary>
    public int AnalyticsPostsPerAccountPerMinute { get; set; } = 20;

    /// <summary>How long stored usage events are kept.</summary>
    public TimeSpan AnalyticsRetention { get; set; } = TimeSpan.FromDays(90);
}
