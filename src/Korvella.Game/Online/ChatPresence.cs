/*
 * Keeps one chat client connected for the session and turns what it hears into friend statuses and
 * table invitations. Connect builds the client and wires its events: connecting leads to
 * subscribing, subscribing to the online status, and a drop to a new client through Connect again.
 * Incoming statuses are stored in FriendPresence and private messages are parsed as invitations;
 * both reach a view only if one is live. LoadFriends fetches the friend list, moves the followed
 * ids over to it and fills the friends screen. Connect does nothing until the account holds a
 * realtime token, and Service has to be called for the client to do its work.
 */
using System.Globalization;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Chat;

namespace Korvella.Game.Online;

/// <summary>
/// The chat client of the session: connected with the realtime token, again whenever it drops; the
/// friends' statuses and the invitations it hears go to the friends list and the invitation dialog.
/// Lives on the session's node.
/// </summary>
public sealed class ChatPresence : Component, IChatPresence
{
    /// <summary>
    /// Opens the text ChallengeFriend sends and is what OnPrivateMessage looks for, so both ends of
    /// an invitation must use the same value.
    /// </summary>
    public const string InvitationMarker = "INVITE_TO_PLAY_PRIVATE";
    public const string InvitationsChannel = "invitationsChannel";
    public const int StatusOffline = 0;
    public const int StatusOnline = 2;

    private readonly OnlineClients _clients;
    private readonly IBackendService _backend;
    private readonly ProfileStore _profiles;
    private readonly AccountService _accounts;
    /// <summary>
    /// Null before the first successful pass through Connect and again briefly after a drop;
    /// handlers are attached only when it is filled, so calling Connect on an existing client does
    /// not attach them twice.
    /// </summary>
    private IChatService? _chat;
    private bool _closing;

    internal ChatPresence(OnlineClients clients, IBackendService backend, ProfileStore profiles, AccountService accounts)
    {
        _clients = clients;
        _backend = backend;
        _profiles = profiles;
        _accounts = accounts;
    }

    /// <summary>Connects the chat and presence service with the realtime token; again whenever it drops.</summary>
    internal void Connect()
    {
        // With an empty token nothing is scheduled for later, so Connect has to be called again
        // once the token has arrived.
        if (IsDestroyed || _accounts.RealtimeToken.Length == 0)
            return;
        if (_chat == null)
        {
            _chat = _clients.Chat();
            FriendPresence.Current.Client = _chat;
            _chat.Connected += () => _chat.SubscribeAsync([InvitationsChannel]).DeliverOrFault(App, () => { },
                e => App.Log.Warn("Subscribing failed: " + e.Message));
            _chat.Subscribed += _ => _chat.SetOnlineStatusAsync(StatusOnline).DeliverOrFault(App, () => { },
                e => App.Log.Warn("Setting the status failed: " + e.Message));
            _chat.StatusUpdated += OnStatusUpdate;
            _chat.PrivateMessageReceived += OnPrivateMessage;
            _chat.Disconnected += end =>
            {
                App.Log.Info("Chat disconnected: " + end);
                if (_closing || IsDestroyed)
                    return;
                // A new client each time: the old one's socket is gone.
                _chat = null;
                // Connect sees the null field, builds and wires a new client, publishes it in
                // FriendPresence and reads the account id and token afresh.
                Connect();
            };
        }

        var chat = _chat;
        var id = _accounts.AccountId;
        // The account id serves as the chat user id, which is why friends are addressed by account
        // id and OnPrivateMessage can recognise the player's own messages.
        chat.ConnectAsync(id, new Dictionary<string, string> { ["username"] = id, ["Token"] = _accounts.RealtimeToken })
            .DeliverOrFault(App, () => { }, e => App.Log.Warn("Connecting to chat failed: " + e.Message));
    }

    /// <summary>Lets the chat client do its work of the frame.</summary>
    internal void Service() => _chat?.Service();

    /// <summary>Drops the chat connection for good (the session ends).</summary>
    internal void Close()
    {
        // Must be set before disconnecting, or the Disconnected handler would take the deliberate
        // end for a drop and connect again.
        _closing = true;
        if (_chat is { } chat)
            _ = chat.DisconnectAsync().ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private void OnStatusUpdate(string user, int status)
    {
        var text = status.ToString(CultureInfo.InvariantCulture);
        // Overwriting the user's existing pair keeps one entry per user, however often the status
        // changes.
        if (FriendPresence.Current.Statuses.FirstOrDefault(p => p[0] == user) is { } pair)
            pair[1] = text;
        else
            FriendPresence.Current.Statuses.Add([user, text]);
        if (App.FindLive<IFriendsView>() is { } menu)
            menu.UpdateFriendStatus(status, user);
    }

    private void OnPrivateMessage(string sender, string text)
    {
        if (sender == _accounts.AccountId || !text.Contains(InvitationMarker, StringComparison.Ordinal))
            return;
        // Fields: marker; sender's name; fee; room code. A name with ';' shifts them, and a fee that then
        // does not parse drops the invitation.
        var fields = text.Split(';');
        // NumberStyles.None takes digits only, so a sign, a space or a separator drops the
        // invitation, as does a number too large for an int.
        if (fields.Length < 4 || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var fee))
            return;
        TableChoice.Current.Fee = fee;
        if (App.FindLive<IInvitationView>() is { } dialog)
            dialog.ShowInvitation(0, fields[1], fee, fields[3], 0);
    }

    public void ChallengeFriend(string id, string message)
    {
        if (_chat == null)
            return;
        // With the name Ann and the message "50;12345678" this gives
        // "INVITE_TO_PLAY_PRIVATE;Ann;50;12345678", which the receiver splits into four fields
        // with the fee at index 2 and the room code at index 3.
        var text = InvitationMarker + ";" + PlayerProfile.Current.Name + ";" + message;
        _chat.SendPrivateMessageAsync(id, text).DeliverOrFault(App, () => App.Log.Info("Invitation sent"),
            e => App.Log.Warn("Sending the invitation failed: " + e.Message));
    }

    public void LoadFriends()
    {
        _backend.GetFriendsAsync(includeSocialFriends: true).Deliver(App, friends =>
        {
            var ids = new List<string>();
            var names = new List<string>();
            for (var k = 0; k < friends.Count; k++)
            {
                var friend = friends[k];
                // The callback runs later and a for loop shares one k among its closures, so each
                // request needs its own copy of the index.
                var row = k;
                ids.Add(friend.FriendPlayFabId);
                // The empty entry keeps names parallel to ids, so an answer arriving in any order
                // can write to its own row.
                names.Add("");
                var account = friend.DisplayName is { Length: > 0 } display ? display : friend.FriendPlayFabId;
                _profiles.Backend.GetUserDataAsync(account).Deliver(App, table =>
                {
                    if (!table.TryGetValue(ProfileRecord.PlayerName, out var name))
                        return;
                    names[row] = name;
                    if (App.FindLive<IFriendsView>() is { } menu)
                        menu.UpdateName(row, name, account);
                }, error => App.Log.Warn("Reading a friend's profile failed: " + error));
            }

            if (_chat != null)
            {
                // The old ids are unfollowed before the new ones are added, since a friend on both
                // lists would otherwise end up unfollowed; FollowedIds may only be replaced after
                // this.
                if (FriendPresence.Current.FollowedIds.Count > 0)
                    _chat.RemoveFriendsAsync([.. FriendPresence.Current.FollowedIds]).DeliverOrFault(App, () => { }, _ => { });
                if (ids.Count > 0)
                    _chat.AddFriendsAsync(ids).DeliverOrFault(App, () => { },
                        e => App.Log.Warn("Following presence failed: " + e.Message));
            }

            FriendPresence.Current.FollowedIds = ids;
            if (App.FindLive<IFriendsView>() is { } friendsMenu)
            {
                friendsMenu.AddFriends(ids, names, []);
                friendsMenu.ShowFriends([], [], []);
                // A social login also lists the social friends who do not play yet, as they arrive.
                if (App.Preferences.Get(DeviceOptions.LoggedType) == AccountService.SocialKind
                    && App.FindLive<ISocialSignIn>() is { } social)
                    social.RequestInvitableFriends();
            }
        }, error => App.Log.Warn("The friend list failed: " + error));
    }

    public void FriendIds(Action<IReadOnlyList<string>> done) =>
        _backend.GetFriendsAsync(includeSocialFriends: true).Deliver(App,
            friends => done([.. friends.Select(f => f.FriendPlayFabId)]),
            error => App.Log.Warn("The friend list failed: " + error));

    /// <summary>
    /// A null error passed to done means the friend was added.
    /// </summary>
    public void AddFriend(string id, Action<BackendError?> done) =>
        _profiles.Backend.AddFriendAsync(id).Deliver(App, () => done(null), error => done(error));

    public void RemoveFriend(string id, Action<BackendError?> done) =>
        _backend.RemoveFriendAsync(id).Deliver(App, () => done(null), error => done(error));
}
