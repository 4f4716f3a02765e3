using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// Chat and presence: the friends and their statuses, private-room invitations by private message. It
/// drives the friends list and the invitation dialog through <see cref="IFriendsView"/> and
/// <see cref="IInvitationView"/>.
/// </summary>
public interface IChatPresence
{
    /// <summary>Sends a private-room invitation ("fee;code" in <paramref name="message"/>) to a friend.</summary>
    void ChallengeFriend(string id, string message);

    /// <summary>Fetches the friend list, follows the friends' presence and fills the friends screen.</summary>
    void LoadFriends();

    /// <summary>The account ids of the player's friends; a failed request is logged and hears nothing.</summary>
    void FriendIds(Action<IReadOnlyList<string>> done);

    /// <summary>Adds a friend by account id; <paramref name="done"/> hears whether it worked.</summary>
    void AddFriend(string id, Action<BackendError?> done);

    void RemoveFriend(string id, Action<BackendError?> done);

    /// <summary>The app's chat and presence while a session lives.</summary>
    static IChatPresence? Of(App app) => app.FindLive<IChatPresence>();
}
