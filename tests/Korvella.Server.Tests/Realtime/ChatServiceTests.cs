/*
 * Runs chat clients against the fixture's shared server and checks which callbacks each of them
 * gets. A Chatter records its client's callbacks in lists; tests look at these through Read for a
 * value that must be there already, and through Until for one that another user's action will
 * cause. User ids are new for each test, so presence and messages do not mix. One test also speaks
 * the protocol over a raw socket, to reach the server without the client in between.
 */
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>The chat and presence service over real WebSockets: presence, private messages, refusals.</summary>
public sealed class ChatServiceTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerInstance Server => fixture.Server;

    [Fact]
    public async Task Connect_and_subscribe_raise_their_callbacks_during_the_service_step()
    {
        await using var alice = await Chatter.ConnectAsync(Server);

        await alice.Client.SubscribeAsync(["invitationsChannel"]);
        await alice.Client.SetOnlineStatusAsync(2);

        // Read and not Until: by the time the awaited calls return, their callbacks must have run.
        Assert.Equal(1, await alice.Read(() => alice.ConnectedCount));
        Assert.Equal(["invitationsChannel"], await alice.Read(() => alice.SubscribedTo.ToList()));
        Assert.Equal(alice.UserId, alice.Client.UserId);
    }

    [Fact]
    public async Task A_follower_hears_the_status_at_follow_time_on_every_change_and_zero_on_disconnect()
    {
        // The id is chosen before Alice connects, so that Bob can follow her while she is offline
        // and hear status 0.
        var aliceId = Player.NewId();
        await using var bob = await Chatter.ConnectAsync(Server);
        await bob.Client.AddFriendsAsync([aliceId]);
        await bob.Until(() => bob.Statuses.Count == 1, "the status at follow time");
        Assert.Equal((aliceId, 0), await bob.Read(() => bob.Statuses[0]));

        // Not an await using, because her disconnect in the middle of the test is one of the steps
        // under test.
        var alice = await Chatter.ConnectAsync(Server, aliceId);
        await alice.Client.SetOnlineStatusAsync(2);
        await bob.Until(() => bob.Statuses.Count == 2, "online");
        await alice.Client.SetOnlineStatusAsync(3);
        // Setting the same status again must not raise an update: the full list checked below
        // holds a single 3.
        await alice.Client.SetOnlineStatusAsync(3);
        await bob.Until(() => bob.Statuses.Count == 3, "away");
        await alice.DisposeAsync();
        await bob.Until(() => bob.Statuses.Count == 4, "offline after the disconnect");

        Assert.Equal([(aliceId, 0), (aliceId, 2), (aliceId, 3), (aliceId, 0)],
            await bob.Read(() => bob.Statuses.ToList()));

        // Someone who follows a user already online hears that at once; after unfollowing, nothing more.
        await using var again = await Chatter.ConnectAsync(Server, aliceId);
        await again.Client.SetOnlineStatusAsync(2);
        await using var carol = await Chatter.ConnectAsync(Server);
        await carol.Client.AddFriendsAsync([aliceId]);
        await carol.Until(() => carol.Statuses.Count == 1, "carol's first update");
        Assert.Equal((aliceId, 2), await carol.Read(() => carol.Statuses[0]));
        await carol.Client.RemoveFriendsAsync([aliceId]);
        await again.Client.SetOnlineStatusAsync(6);
        // Bob had four updates; Alice's return with 2 and her change to 6 make six. Once he has
        // the last one the change has gone out, so Carol's list, still at one entry, shows that
        // unfollowing worked.
        await bob.Until(() => bob.Statuses.Count == 6, "bob still hears");
        Assert.Single(await carol.Read(() => carol.Statuses.ToList()));
    }

    [Fact]
    public async Task A_private_message_reaches_the_target_with_the_sender_stamped_by_the_server()
    {
        await using var alice = await Chatter.ConnectAsync(Server);
        await using var bob = await Chatter.ConnectAsync(Server);

        await alice.Client.SendPrivateMessageAsync(bob.UserId, "INVITE_TO_PLAY_PRIVATE;Alice;500;01234567");

        await bob.Until(() => bob.Messages.Count == 1, "the invitation");
        Assert.Equal((alice.UserId, "INVITE_TO_PLAY_PRIVATE;Alice;500;01234567"),
            await bob.Read(() => bob.Messages[0]));
        // The sender gets no copy of her own message.
        Assert.Empty(await alice.Read(() => alice.Messages.ToList()));
        // Nobody is connected under this new id, and the send is refused with the code
        // RoomNotFound.
        var offline = await Assert.ThrowsAsync<RoomServiceException>(() =>
            alice.Client.SendPrivateMessageAsync(Player.NewId(), "hello"));
        Assert.Equal(ErrorCode.RoomNotFound, offline.Error);
    }

    [Fact]
    public async Task A_chat_connection_with_another_users_token_is_refused()
    {
        var userId = Player.NewId();
        await using var chatter = Chatter.Unconnected(Server, userId);

        // The token is genuine but issued for a different new id, so only the mismatch between
        // user and token can cause the refusal.
        var refused = await Assert.ThrowsAsync<RoomServiceException>(() => chatter.Client.ConnectAsync(userId,
            Player.Parameters(userId, Server.Get<RealtimeTokens>().Issue(Player.NewId()))));

        Assert.Equal(DisconnectCause.InvalidAuthentication, refused.Cause);
        // Waited for, since the callback may come after the exception.
        await chatter.Until(() => chatter.Disconnects.Count == 1, "the disconnect callback");
    }

    [Fact]
    public async Task A_status_out_of_range_is_refused_by_the_client_and_by_the_server()
    {
        await using var alice = await Chatter.ConnectAsync(Server);
        var refused = await Assert.ThrowsAsync<RoomServiceException>(() => alice.Client.SetOnlineStatusAsync(7));
        Assert.Equal(ErrorCode.InvalidValue, refused.Error);

        // Sends the same out-of-range 7 without ChatClient, so the refusal can come only from the
        // server.
        await using var raw = await RawSocket.OpenAsync(Server, "/chat");
        await raw.SendAsync([(byte)OpCode.SetStatus, 1, 0, 0, 0, 7]);
        var error = await raw.ReceiveUntilAsync(OpCode.Error);
        // The error code is the byte after the opcode.
        Assert.Equal(ErrorCode.InvalidValue, (ErrorCode)error![1]);
    }
}
