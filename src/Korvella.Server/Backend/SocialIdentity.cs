namespace Korvella.Server.Backend;

/// <summary>A verified social-network user behind an access token.</summary>
public sealed record SocialIdentity(string UserId, string Name, IReadOnlyList<string> Permissions);
