/*
 * Connects one chat client to the presence grains. Incoming frames go through HandleAsync, which
 * calls the grain of the user concerned and answers with the request number the client sent;
 * frames from grains come in through OnFrame and go straight to the socket. OnAuthenticatedAsync
 * must run before a follow, because it creates the observer reference that grains call back on.
 * OnClosedAsync undoes the follows and the attachment, using the same _id they were made with.
 */
using Korvella.Protocol;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;

namespace Korvella.Server.Chat;

/// <summary>
/// One connection of the chat endpoint: channel subscriptions, the user's own presence, the users it
/// follows, and private messages with the sender stamped from the authenticated connection.
/// </summary>
public sealed class ChatSession(FrameConnection connection, ConnectionAuthenticator authenticator,
    RealtimeSettings settings, IGrainFactory grains, SiloAddress silo, ILogger logger)
    : SocketSession(connection, authenticator, settings, logger), IPresenceObserver
{
    /// <summary>
    /// Identifies this connection, not the user, to the grains, so two connections of one user can
    /// be attached and detached separately.
    /// </summary>
    private readonly Guid _id = Guid.NewGuid();
    private readonly HashSet<string> _channels = new(StringComparer.Ordinal);
    /// <summary>
    /// Users whose presence grain holds this connection as a follower; OnClosedAsync relies on it
    /// to find the grains to leave.
    /// </summary>
    private readonly HashSet<string> _following = new(StringComparer.Ordinal);
    private IPresenceObserver? _reference;

    public void OnFrame(Immutable<byte[]> frame) => Connection.Send(frame.Value);

    protected override async Task OnAuthenticatedAsync()
    {
        _reference = grains.CreateObjectReference<IPresenceObserver>(this);
        // The client is told it is connected only after its presence is attached.
        await Own().AttachAsync(_id, _reference, silo);
        Connection.Send(ServerFrames.Connected(UserId, UserId));
    }

    protected override async Task HandleAsync(OpCode op, ReadOnlyMemory<byte> frame)
    {
        var reader = new FrameReader(frame.Span);
        // The op code is already known; it is read again to move the reader on to the request
        // number behind it.
        reader.TryReadOpCode(out _);
        reader.TryReadInt32(out var request);
        switch (op)
        {
            case OpCode.Subscribe:
                reader.TryReadNameList(out var subscribe);
                // Channels carry nothing yet; a subscription is remembered so the client's view holds.
                _channels.UnionWith(subscribe);
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.Unsubscribe:
                reader.TryReadNameList(out var unsubscribe);
                _channels.ExceptWith(unsubscribe);
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.SetStatus:
                reader.TryReadByte(out var status);
                await Own().SetStatusAsync(status);
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.Follow:
                reader.TryReadNameList(out var follow);
                await FollowAsync(request, follow);
                return;
            case OpCode.Unfollow:
                reader.TryReadNameList(out var unfollow);
                foreach (var user in unfollow.Distinct(StringComparer.Ordinal))
                {
                    // Remove returns false for a user who was not followed, which saves a
                    // pointless grain call; the request still succeeds.
                    if (_following.Remove(user))
                        await grains.GetGrain<IPresenceGrain>(GrainKeys.Presence(user)).UnfollowAsync(_id);
                }

                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.SendPrivateMessage:
                reader.TryReadName(out var target);
                reader.TryReadText(out var text);
                // An empty target is refused without asking a grain. The sender is this
                // connection's UserId, so a client cannot name another one.
                var delivered = target.Length > 0
                    && await grains.GetGrain<IPresenceGrain>(GrainKeys.Presence(target))
                        .DeliverPrivateAsync(UserId, text);
                Connection.Send(delivered
                    ? ServerFrames.Result(request, ErrorCode.Ok)
                    : ServerFrames.Result(request, ErrorCode.RoomNotFound, "That user is not connected."));
                return;
        }
    }

    protected override async Task OnClosedAsync()
    {
        foreach (var user in _following)
            await grains.GetGrain<IPresenceGrain>(GrainKeys.Presence(user)).UnfollowAsync(_id);
        _following.Clear();
        await Own().DetachAsync(_id);
        // Null when the connection closed before OnAuthenticatedAsync created the reference.
        if (_reference != null)
            grains.DeleteObjectReference<IPresenceObserver>(_reference);
    }

    /// <summary>
    /// Follows each distinct, non-empty name and reports its current status. For "a", "", "a", "b"
    /// it makes two grain calls and sends one Result followed by two StatusUpdates. Following a
    /// user again asks the grain again and returns the status anew.
    /// </summary>
    private async Task FollowAsync(int request, string[] users)
    {
        var updates = new List<byte[]>();
        foreach (var user in users.Distinct(StringComparer.Ordinal))
        {
            if (user.Length == 0)
                continue;
            var status = await grains.GetGrain<IPresenceGrain>(GrainKeys.Presence(user))
                .FollowAsync(_id, _reference!, silo);
            // Recorded after the grain has answered, so a failed call leaves no entry.
            _following.Add(user);
            updates.Add(ServerFrames.StatusUpdate(user, status));
        }

        // The updates are held back until here so that the answer to the request goes out ahead of
        // them.
        Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
        foreach (var update in updates)
            Connection.Send(update);
    }

    private IPresenceGrain Own() => grains.GetGrain<IPresenceGrain>(GrainKeys.Presence(UserId));
}
