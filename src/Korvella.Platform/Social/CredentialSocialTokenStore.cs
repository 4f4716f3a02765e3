using System.Text.Json;
using Korvella.Platform.Credentials;

namespace Korvella.Platform.Social;

/// <summary>
/// Keeps the social sign-in in the desktop's secure credential store, as one JSON value under
/// <see cref="Name"/>. A value that cannot be read (another version, a damaged entry) counts as no sign-in.
/// </summary>
public sealed class CredentialSocialTokenStore(ICredentialStore credentials) : ISocialTokenStore
{
    public const string Name = "social_access_token";

    public SocialAccessToken? Load()
    {
        if (credentials.Get(Name) is not { Length: > 0 } text)
            return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text);
            if (stored is not { UserId.Length: > 0, Token.Length: > 0 })
                return null;
            return new SocialAccessToken(stored.UserId, stored.Permissions ?? [], stored.Token,
                DateTimeOffset.FromUnixTimeSeconds(stored.Expires));
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Stores the sign-in; a refusing store leaves it for this run only.</summary>
    public void Save(SocialAccessToken token) => credentials.Set(Name, JsonSerializer.Serialize(new Stored(
        token.UserId, [.. token.Permissions], token.TokenString, token.Expires.ToUnixTimeSeconds())));

    public void Clear() => credentials.Delete(Name);

    private sealed record Stored(string UserId, string[]? Permissions, string Token, long Expires);
}
