namespace Korvella.Platform.Social;

/// <summary>The end of a sign-in: a token, or cancelled (closed, denied, timed out), or an error text.</summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, bool IsCancelled, string? Error)
{
    public bool IsLoggedIn => AccessToken is not null;
}
