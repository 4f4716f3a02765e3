namespace Korvella.Server.Hosting;

/// <summary>Settings of the social network hosted under /social.</summary>
public sealed class SocialSettings
{
    /// <summary>The client id the game signs in with; only this client may use the native-app flow.</summary>
    public string GameClientId { get; set; } = "korvella-desktop";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    public TimeSpan AuthorizationCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    public TimeSpan PageSessionLifetime { get; set; } = TimeSpan.FromDays(14);
}
