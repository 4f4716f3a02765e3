namespace Korvella.Game.Online;

/// <summary>The friends list as the backend, the social network and presence updates fill it.</summary>
public interface IFriendsView
{
    void AddFriends(IReadOnlyList<string> ids, IReadOnlyList<string> names, IReadOnlyList<string> social);

    void AddSocialFriend(string name, string id, string pictureUrl);

    void ShowFriends(IReadOnlyList<string> names, IReadOnlyList<string> ids, IReadOnlyList<string> pictures);

    void UpdateName(int k, string name, string id);

    void UpdateFriendStatus(int status, string id);
}
