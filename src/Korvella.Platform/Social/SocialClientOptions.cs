namespace Korvella.Platform.Social;

/// <summary>Where the social network is, which app signs in, and how long to wait.</summary>
public sealed class SocialClientOptions
{
    /// <summary>The server's root address; the network lives under /social there.</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>Opens the sign-in page.</summary>
    public required ISystemBrowser Browser { get; init; }

    /// <summary>Keeps the sign-in between runs; without one it lasts for this run only.</summary>
    public ISocialTokenStore? TokenStore { get; init; }

    public string ClientId { get; init; } = "korvella-desktop";

    /// <summary>How long one API request may take before its result carries a time-out error.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the sign-in waits for the browser to come back before it counts as cancelled.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromMinutes(5);
}
