namespace Korvella.Server.Backend;

/// <summary>How the backend asks the social network whose access token a client presents.</summary>
public interface ISocialIdentities
{
    /// <summary>
    /// The social user an access token was issued to for the game's client, or null when the token is
    /// unknown, expired, revoked or issued to another application.
    /// </summary>
    Task<SocialIdentity?> VerifyAsync(string accessToken, CancellationToken cancellationToken = default);
}
