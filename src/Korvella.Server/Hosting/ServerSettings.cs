using Korvella.Server.Coins;
using Korvella.Server.History;

namespace Korvella.Server.Hosting;

/// <summary>
/// Every setting of the server, bound from the "Korvella" section of the configuration (appsettings.json,
/// environment variables such as <c>Korvella__Postgres</c>, and the command line).
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Korvella";

    /// <summary>Where the database file, signing key and mail outbox live; the XDG data folder when unset.</summary>
    public string? DataDir { get; set; }

    /// <summary>A PostgreSQL connection string; when unset the server keeps its data in a SQLite file.</summary>
    public string? Postgres { get; set; }

    /// <summary>The title id every backend request carries (the game's <c>BuildSettings.BackendTitleId</c>).</summary>
    public string TitleId { get; set; } = "4B7E";

    /// <summary>The realtime application id a realtime token is issued for (the game's PhotonAppID).</summary>
    public string RealtimeAppId { get; set; } = "3f6c2a1e-8b4d-4e7a-9c15-2d0b7e6f4a91";

    /// <summary>The token signing key as base64; when unset it is read from (or generated into) the key file.</summary>
    public string? SigningKey { get; set; }

    /// <summary>The key file; <c>signing.key</c> in the data folder when unset.</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>The address people reach this server at, used in mailed links; the request's own when unset.</summary>
    public string? PublicUrl { get; set; }

    /// <summary>
    /// Addresses and networks of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed;
    /// empty trusts none.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>PBKDF2 iterations for new password hashes. Stored hashes name their own count.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public TimeSpan SessionTicketLifetime { get; set; } = TimeSpan.FromDays(7);

    public TimeSpan RealtimeTokenLifetime { get; set; } = TimeSpan.FromHours(12);

    public TimeSpan ResetLinkLifetime { get; set; } = TimeSpan.FromHours(1);

    public LimitSettings Limits { get; set; } = new();

    public CoinSettings Coins { get; set; } = new();

    public HistorySettings History { get; set; } = new();

    public SmtpSettings Smtp { get; set; } = new();

    public SocialSettings Social { get; set; } = new();

    /// <summary>The data folder, made absolute: the setting, else <c>$XDG_DATA_HOME/korvella-server</c>.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
            return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "korvella-server");
    }
}
