namespace Korvella.Game.Online;

/// <summary>The friends list as the backend, the social network and presence updates fill it.</summary>
public interface IFriendsView
{
    void addPlayFabFriends(IReadOnlyList<string> ids, IReadOnlyList<string> names, IReadOnlyList<string> social);

    void AddFacebookFriend(string name, string id, string pictureUrl);

    void showFriends(IReadOnlyList<string> names, IReadOnlyList<string> ids, IReadOnlyList<string> pictures);

    void updateName(int k, string name, string id);

    void updateFriendStatus(int status, string id);
}
