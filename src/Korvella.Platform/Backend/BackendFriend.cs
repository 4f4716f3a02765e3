namespace Korvella.Platform.Backend;

/// <summary>
/// One entry of the friend list. <see cref="DisplayName"/> is the friend's backend display name, which the
/// game sets to the account id; the social fields are set for friends whose social account is linked.
/// </summary>
public sealed record BackendFriend(string FriendPlayFabId, string? DisplayName, string? SocialUserId,
    string? SocialName);
