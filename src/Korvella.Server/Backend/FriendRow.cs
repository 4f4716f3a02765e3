namespace Korvella.Server.Backend;

/// <summary>One entry of a friend list: the friend's account and, when known, their social-network identity.</summary>
public sealed record FriendRow(string FriendPlayFabId, string? DisplayName, string? SocialUserId, string? SocialName);
