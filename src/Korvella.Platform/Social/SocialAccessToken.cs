namespace Korvella.Platform.Social;

/// <summary>A social sign-in: whose it is, what was granted, the token string and when it runs out.</summary>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions, string TokenString,
    DateTimeOffset Expires)
{
    // The token string is a secret: keep it out of logs that print the record.
    public override string ToString() => $"SocialAccessToken {{ UserId = {UserId}, Permissions = "
        + $"{string.Join(',', Permissions)}, Expires = {Expires:u} }}";
}
