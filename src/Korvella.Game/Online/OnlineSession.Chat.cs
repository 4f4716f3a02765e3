/*
 * Runs the session's chat side: presence, private-room invitations and the friend list.
 * RequestRealtimeToken stores authToken and then calls connectToChat, which makes the client and
 * starts a chain: connected, subscribed to the invitations channel, shown as online. Incoming
 * statuses land in FriendPresence and private messages become invitation dialogs, each passed on
 * only when a matching view is live. LoadFriends decides whose presence is followed, so it needs
 * the chat client to exist for that step; the friend requests themselves go to the backend.
 */
using System.Globalization;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Chat;

namespace Korvella.Game.Online;

public sealed partial class OnlineSession
{
    public const string InvitationMarker = "INVITE_TO_PLAY_PRIVATE";
    public const string InvitationsChannel = "invitationsChannel";
    public const int StatusOffline = 0;
    public const int StatusOnline = 2;

    /// <summary>
    /// Null until the first connectToChat and again for a moment after a drop. ServiceConnections
    /// services it, and CloseConnections disconnects it.
    /// </summary>
    private IChatService? _chat;

    /// <summary>Connects the chat and presence service with the realtime token; again whenever it drops.</summary>
    public void connectToChat()
    {
        if (IsDestroyed || authToken.Length == 0)
            return;
        // Handlers are attached only when a client is made, so calling again with a live client
        // connects it once more without doubling them.
        if (_chat == null)
        {
            _chat = _clients.Chat();
            FriendPresence.Current.Client = _chat;
            _chat.Connected += () => _chat.SubscribeAsync([InvitationsChannel]).DeliverOrFault(App, () => { },
                e => Warn("Subscribing failed: " + e.Message));
            _chat.Subscribed += _ => _chat.SetOnlineStatusAsync(StatusOnline).DeliverOrFault(App, () => { },
                e => Warn("Setting the status failed: " + e.Message));
            _chat.StatusUpdated += OnStatusUpdate;
            _chat.PrivateMessageReceived += OnPrivateMessage;
            _chat.Disconnected += end =>
            {
                Log("Chat disconnected: " + end);
                // CloseConnections sets _closing before it disconnects, so a deliberate close does
                // not bring up a new client here.
                if (_closing || IsDestroyed)
                    return;
                // A new client each time: the old one's socket is gone.
                _chat = null;
                // With the field null this call builds and wires a fresh client; it connects with
                // the authToken already held, not a newly requested one.
                connectToChat();
            };
        }

        var chat = _chat;
        chat.ConnectAsync(AccountId, new Dictionary<string, string> { ["username"] = AccountId, ["Token"] = authToken })
            .DeliverOrFault(App, () => { }, e => Warn("Connecting to chat failed: " + e.Message));
    }

    private void OnStatusUpdate(string user, int status)
    {
        var text = status.ToString(CultureInfo.InvariantCulture);
        // Each row is a user and a status text, changed in place so a user keeps a single row: a 2
        // for A1 turns [A1, 0] into [A1, 2].
        if (FriendPresence.Current.Statuses.FirstOrDefault(p => p[0] == user) is { } pair)
            pair[1] = text;
        else
            FriendPresence.Current.Statuses.Add([user, text]);
        if (App.FindLive<IFriendsView>() is { } menu)
            menu.UpdateFriendStatus(status, user);
    }

    private void OnPrivateMessage(string sender, string text)
    {
        if (sender == AccountId || !text.Contains(InvitationMarker, StringComparison.Ordinal))
            return;
        // Fields: marker; sender's name; fee; room code. A name with ';' shifts them, and a fee that then
        // does not parse drops the invitation.
        var fields = text.Split(';');
        // "INVITE_TO_PLAY_PRIVATE;Ann;50;1234" gives fee 50 and room code 1234. NumberStyles.None
        // takes digits only, so "-50" or " 50" drops the invitation too.
        if (fields.Length < 4 || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var fee))
            return;
        TableChoice.Current.Fee = fee;
        if (App.FindLive<IInvitationView>() is { } dialog)
            dialog.ShowInvitation(0, fields[1], fee, fields[3], 0);
    }

    /// <summary>Sends a private-room invitation ("fee;code" in <paramref name="message"/>) to a friend.</summary>
    public void challengeFriend(string id, string message)
    {
        if (_chat == null)
            return;
        // The message brings its own semicolon, so the text has the four fields OnPrivateMessage
        // splits: "50;1234" from Ann ends as ";Ann;50;1234" after the marker.
        var text = InvitationMarker + ";" + PlayerProfile.Current.Name + ";" + message;
        _chat.SendPrivateMessageAsync(id, text).DeliverOrFault(App, () => Log("Invitation sent"),
            e => Warn("Sending the invitation failed: " + e.Message));
    }

    /// <summary>Fetches the friend list, follows the friends' presence and fills the friends screen.</summary>
    public void LoadFriends()
    {
        _backend.GetFriendsAsync(includeSocialFriends: true).Deliver(App, friends =>
        {
            var ids = new List<string>();
            var names = new List<string>();
            for (var k = 0; k < friends.Count; k++)
            {
                var friend = friends[k];
                // The callback needs its own copy: a for loop shares one k among its closures, and
                // a late reply would find it equal to friends.Count.
                var row = k;
                ids.Add(friend.FriendPlayFabId);
                // The empty name holds the row's place, keeping names and ids aligned whatever
                // order the replies come in.
                names.Add("");
                // UpdateDisplayName sends the account id as the display name, which is why a
                // display name can serve as the key for this read.
                var account = friend.DisplayName is { Length: > 0 } display ? display : friend.FriendPlayFabId;
                _userData.GetUserDataAsync(account).Deliver(App, table =>
                {
                    if (!table.TryGetValue(ProfileRecord.PlayerName, out var name))
                        return;
                    // The reply may come after the screen was filled, so the name goes to the live
                    // view as well as into the list.
                    names[row] = name;
                    if (App.FindLive<IFriendsView>() is { } menu)
                        menu.UpdateName(row, name, account);
                }, error => Warn("Reading a friend's profile failed: " + error));
            }

            if (_chat != null)
            {
                // Drops the previous follows before adding the new ones, so someone no longer in
                // the list stops being followed. This must read FollowedIds before it is replaced
                // below.
                if (FriendPresence.Current.FollowedIds.Count > 0)
                    _chat.RemoveFriendsAsync([.. FriendPresence.Current.FollowedIds]).DeliverOrFault(App, () => { }, _ => { });
                if (ids.Count > 0)
                    _chat.AddFriendsAsync(ids).DeliverOrFault(App, () => { },
                        e => Warn("Following presence failed: " + e.Message));
            }

            FriendPresence.Current.FollowedIds = ids;
            if (App.FindLive<IFriendsView>() is { } friendsMenu)
            {
                friendsMenu.AddFriends(ids, names, []);
                friendsMenu.ShowFriends([], [], []);
                // A social login also lists the social friends who do not play yet, as they arrive.
                if (App.Preferences.Get(DeviceOptions.LoggedType) == SocialKind
                    && App.FindLive<ISocialSignIn>() is { } social)
                    social.RequestInvitableFriends();
            }
        }, error => Warn("The friend list failed: " + error));
    }

    /// <summary>The account ids of the player's friends; a failed request is logged and hears nothing.</summary>
    public void FriendIds(Action<IReadOnlyList<string>> done) =>
        _backend.GetFriendsAsync(includeSocialFriends: true).Deliver(App,
            friends => done([.. friends.Select(f => f.FriendPlayFabId)]),
            error => Warn("The friend list failed: " + error));

    /// <summary>Adds a friend by account id; <paramref name="done"/> hears whether it worked.</summary>
    public void AddFriend(string id, Action<BackendError?> done) =>
        _userData.AddFriendAsync(id).Deliver(App, () => done(null), error => done(error));

    /// <summary>
    /// Passes null to done on success, else the error. The followed ids and the friends screen stay
    /// as they are until LoadFriends runs again.
    /// </summary>
    public void RemoveFriend(string id, Action<BackendError?> done) =>
        _backend.RemoveFriendAsync(id).Deliver(App, () => done(null), error => done(error));
}
