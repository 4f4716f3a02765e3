namespace Korvella.Server.Social;

/// <summary>What an access token grants: the user, the client it was issued to and the permissions given.</summary>
public sealed record SocialGrant(string UserId, string ClientId, IReadOnlyList<string> Permissions);
