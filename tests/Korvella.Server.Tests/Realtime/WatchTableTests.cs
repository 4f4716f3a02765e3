/*
 * Runs private two-player matches on a real server and checks what a third account is sent when it
 * asks to watch. TableAsync seats alice and bob, BefriendAsync writes the friendship straight into
 * the server's account store, and the watcher then calls WatchTableAsync with a player's account
 * id. The long test plays the match on a local MatchState alongside the server, so that it knows
 * which events the watcher should have and when. The theory covers the refusals, and the last test
 * an explicit permission.
 */
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Backend;
using Korvella.Server.Realtime;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// A friend watching a running table over the real server: found by the player's account id, a turn behind the
/// table, hearing nothing of the room but the match, unable to act, and counted for the players.
/// </summary>
public sealed class WatchTableTests : IAsyncLifetime
{
    private ServerInstance? _server;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// server, without rooms or friendships left by another.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync();

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    private ServerInstance Server => _server!;

    private AccountStore Accounts => Server.Get<AccountStore>();

    /// <summary>Alice and Bob at a private table; its match started when <paramref name="start"/>.</summary>
    private async Task<(Player Alice, Player Bob)> TableAsync(bool start = true)
    {
        var room = "watch-" + Player.NewId();
        var alice = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(room, new RoomOptions
        {
            MaxPlayers = 2,
            IsVisible = false,
            CustomProperties = new Dictionary<string, EventContent> { ["md"] = EventContent.Of((int)MyGameMode.Classic) },
        });
        // The caller owns both returned connections and has to dispose them; nothing here does.
        var bob = await Player.ConnectAsync(Server);
        await bob.Client.JoinRoomAsync(room);
        await alice.Until(() => alice.Client.Members.Count == 2, "bob in the room");
        if (start)
        {
            // Waiting until bob has heard the start means that callers never act on a table whose
            // start is still on its way.
            await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.BeginPrivateGame, EventContent.None, true));
            await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.BeginPrivateGame), "the start");
        }

        return (alice, bob);
    }

    /// <summary>
    /// One-way: only the player's list gains the friend. Watching depends on the list of the player
    /// being watched, so the order of the arguments matters. A null answer means success.
    /// </summary>
    private async Task BefriendAsync(Player player, Player friend) =>
        Assert.Null(await Accounts.AddFriendAsync(player.UserId, friend.UserId, 100));

    /// <summary>
    /// ToList copies inside Read, so events arriving later do not change the list while a test
    /// examines it.
    /// </summary>
    private static async Task<List<RoomEvent>> WatchEventsAsync(Player watcher) =>
        await watcher.Read(() => watcher.Events.ToList());

    /// <summary>The events the watcher was sent so far, in order, read from its 194s.</summary>
    private static async Task<List<MatchEvent>> WatchedAsync(Player watcher)
    {
        // Joins the events of all such messages in order of arrival, so callers need not care how
        // many messages carried them. A text that cannot be read fails the test with the reader's
        // own reason.
        var events = new List<MatchEvent>();
        foreach (var e in (await WatchEventsAsync(watcher)).Where(e => e.Code == (byte)SessionEventCode.WatchedTurns))
        {
            Assert.Equal(0, e.SenderNumber);
            Assert.True(MatchReplay.TryReadTokens(e.Content.Text, out var read, out var why), why);
            events.AddRange(read);
        }

        return events;
    }

    [Fact]
    public async Task A_friend_watches_one_turn_behind_hears_nothing_private_and_cannot_act_while_the_players_count_it()
    {
        var (alice, bob) = await TableAsync();
        await using var _ = alice;
        await using var __ = bob;
        await using var carol = await Player.ConnectAsync(Server);
        await BefriendAsync(alice, carol);

        await carol.Client.WatchTableAsync(alice.UserId);
        await carol.Until(() => carol.Events.Any(e => e.Code == (byte)SessionEventCode.WatchStart), "the start");
        var startText = (await WatchEventsAsync(carol)).Single(e => e.Code == (byte)SessionEventCode.WatchStart);
        Assert.True(MatchReplay.TryRead(startText.Content.Text, out var start, out var why), why);
        // Seats follow the sorted ids, not the order of joining, so either alice or bob may hold
        // seat 0. The local state below needs the same order as the server.
        var ids = SeatOrder.Sort([alice.UserId, bob.UserId]);
        Assert.Equal(ids, start!.SeatIds);
        Assert.Empty(start.Events);
        foreach (var player in new[] { alice, bob })
            await player.Until(() => player.Events.Any(e => e.Code == (byte)SessionEventCode.WatcherCount
                && e.Content.Integer == 1), "one watching");

        // The first turn: every step but its last is under way, and the watcher has none of it.
        var players = new[] { alice, bob };
        // A local copy of the match, advanced in step with the server; it supplies a legal next
        // event and tells whose turn it is.
        var state = MatchState.Start(MyGameMode.Classic, ids, 0, [], []);
        var firstTurn = new List<MatchEvent>();
        // The number of match events each player should have received from the other so far.
        var heard = players.ToDictionary(p => p, _ => 0);
        // Takes the next event from the local state, applies it there, has the owner of the seat
        // send it, and returns only when the other player has received it. That wait keeps the
        // steps in order even when the sender changes between turns.
        async Task StepAsync()
        {
            var seat = state.CurrentSeat;
            var sender = players.Single(p => p.UserId == ids[seat]);
            var (e, code, content) = MatchPlay.Next(state, seat, winner: false);
            Assert.True(state.Apply(e).Accepted);
            await sender.Read(() => sender.Client.RaiseEvent(code, content, true));
            var other = players.Single(p => p != sender);
            var expected = ++heard[other];
            await other.Until(() => other.Events.Count(m => RoomEventDecoder.IsMatchCode(m.Code)) >= expected,
                e.ToString());
        }

        // Seat 0 plays until the local state hands the turn on. Next is only a look ahead here:
        // StepAsync asks again from the unchanged state and must get the same event, since
        // firstTurn records this one.
        while (state.CurrentSeat == 0)
        {
            var (next, _, _) = MatchPlay.Next(state, 0, winner: false);
            // Only the step that ends the turn is still to be played, the latest moment at which
            // the watcher must have nothing.
            if (next.Kind == MatchEventKind.TurnHandedOn)
            {
                // Chat of the players is theirs alone; a watcher's events are refused.
                await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.SendChatMessage,
                    EventContent.Of("1;" + alice.UserId), true));
                await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.SendChatMessage), "chat");
                Assert.Empty(await WatchedAsync(carol));
                await AWatchersEventIsRefusedAsync(alice, carol);
            }

            firstTurn.Add(next);
            await StepAsync();
        }

        // Once the turn is over the watcher has exactly it, and nothing of the next one under way.
        await carol.Until(() => carol.Events.Any(e => e.Code == (byte)SessionEventCode.WatchedTurns), "the first turn");
        // One step into the second turn, so that there is something the watcher could wrongly be
        // sent.
        await StepAsync();
        // Nothing can be awaited for an event that must not come, so a short pause gives it time
        // to show up.
        await Task.Delay(200);
        Assert.Equal(firstTurn, await WatchedAsync(carol));
        // Added to the start text, the watched events must form a valid match with exactly one
        // finished turn.
        Assert.Equal(1, start.WithEvents(await WatchedAsync(carol), out why)!.Turns);
        var heardByCarol = await WatchEventsAsync(carol);
        // Sender 0 on everything carol heard: no event came to her under a member's number.
        Assert.All(heardByCarol, e => Assert.Equal(0, e.SenderNumber));
        Assert.DoesNotContain(heardByCarol, e => e.Code == (byte)SessionEventCode.SendChatMessage);
        // No seat, no member: the players never saw the watcher join.
        Assert.DoesNotContain(await alice.Read(() => alice.Joined.ToList()), m => m.Nickname == carol.UserId);
        Assert.Equal(2, await alice.Read(() => alice.Client.Members.Count));

        // Leaving is counted too.
        await carol.Client.StopWatchingAsync();
        foreach (var player in players)
            await player.Until(() => player.Events.Any(e => e.Code == (byte)SessionEventCode.WatcherCount
                && e.Content.Integer == 0), "nobody watching");
    }

    /// <summary>
    /// The room client sends no event outside a room, so the watcher's second connection speaks the frames itself:
    /// watching from it, its events are refused and reach nobody.
    /// </summary>
    private async Task AWatchersEventIsRefusedAsync(Player player, Player watcher)
    {
        // Same account as the watcher, so the friendship made earlier covers this connection too.
        await using var raw = await RawSocket.OpenAsync(Server, userId: watcher.UserId);
        await raw.SendAsync(new FrameWriter(OpCode.WatchTable).Int32(5).Name(player.UserId).ToArray());
        var answer = await raw.ReceiveUntilAsync(OpCode.Result);
        // The opcode takes byte 0 and an Int32 bytes 1 to 4, which puts the error code at index 5.
        // In the Error frame below it follows the opcode directly, at index 1.
        Assert.Equal(Protocol.ErrorCode.Ok, (Protocol.ErrorCode)answer![5]);
        // The mark for the last check: with 7 events heard so far, Skip(7) leaves only those that
        // arrive after the refused one.
        var heard = await player.Read(() => player.Events.Count);
        await raw.SendAsync(new FrameWriter(OpCode.RaiseEvent).Byte((byte)SessionEventCode.SendChatMessage)
            .Value(WireValue.Of("1;" + watcher.UserId)).ToArray());
        var refused = await raw.ReceiveUntilAsync(OpCode.Error);
        Assert.Equal(Protocol.ErrorCode.NotAllowedNow, (Protocol.ErrorCode)refused![1]);
        // Watching occupies the connection as a room does: a join is answered AlreadyInRoom,
        // although this test created no room of that name.
        await raw.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(6).Name("any").ToArray());
        answer = await raw.ReceiveUntilAsync(OpCode.Result);
        Assert.Equal(Protocol.ErrorCode.AlreadyInRoom, (Protocol.ErrorCode)answer![5]);
        await Task.Delay(100);
        Assert.DoesNotContain((await player.Read(() => player.Events.ToList())).Skip(heard),
            e => e.Code == (byte)SessionEventCode.SendChatMessage);
    }

    /// <summary>
    /// Each value picks one reason for refusal; the theory arranges the rest so that the watch
    /// would otherwise be allowed, as far as that case permits.
    /// </summary>
    public enum Refused
    {
        /// <summary>
        /// Has no branch in the switch below: nobody is befriended.
        /// </summary>
        Stranger,
        /// <summary>
        /// Carol lists alice, but alice does not list carol.
        /// </summary>
        ListedThePlayerOnly,
        PlayerTurnedWatchingOff,
        /// <summary>
        /// Here bob is the watcher: befriended by alice, but seated at the very table he asks to
        /// watch.
        /// </summary>
        PlayerOfTheTable,
        /// <summary>
        /// The friendship exists and both players are seated, but the start event was not sent.
        /// </summary>
        NoMatchYet,
    }

    [Theory]
    [InlineData(Refused.Stranger)]
    [InlineData(Refused.ListedThePlayerOnly)]
    [InlineData(Refused.PlayerTurnedWatchingOff)]
    [InlineData(Refused.PlayerOfTheTable)]
    [InlineData(Refused.NoMatchYet)]
    public async Task A_watch_is_refused_unless_the_player_counts_the_watcher_a_friend_and_allows_it(Refused refused)
    {
        var (alice, bob) = await TableAsync(start: refused != Refused.NoMatchYet);
        await using var _ = alice;
        await using var __ = bob;
        await using var carol = await Player.ConnectAsync(Server);
        var watcher = refused == Refused.PlayerOfTheTable ? bob : carol;
        switch (refused)
        {
            case Refused.ListedThePlayerOnly:
                await BefriendAsync(carol, alice);
                break;
            case Refused.PlayerTurnedWatchingOff:
                // Befriended first, so that the setting "0" is the only thing left to refuse the
                // watch.
                await BefriendAsync(alice, carol);
                Assert.True(await Accounts.UpdateUserDataAsync(alice.UserId,
                    new Dictionary<string, string> { [WatchPermission.AllowWatchKey] = "0" }, [], true, 100));
                break;
            case Refused.PlayerOfTheTable:
            case Refused.NoMatchYet:
                await BefriendAsync(alice, watcher);
                break;
        }

        var error = await Assert.ThrowsAsync<RoomServiceException>(() => watcher.Client.WatchTableAsync(alice.UserId));
        // Either code is accepted for every case, so the test does not tie a reason to a code.
        Assert.Contains(error.Error, new[] { Protocol.ErrorCode.RoomNotFound, Protocol.ErrorCode.AlreadyInRoom });
        // A refused call must leave no trace: the client is not watching, no match text arrives,
        // and alice is told of no watcher.
        Assert.False(await watcher.Read(() => watcher.Client.IsWatching));
        await Task.Delay(100);
        Assert.DoesNotContain(await watcher.Read(() => watcher.Events.ToList()),
            e => e.Code is (byte)SessionEventCode.WatchStart or (byte)SessionEventCode.WatchedTurns);
        Assert.DoesNotContain(await alice.Read(() => alice.Events.ToList()),
            e => e.Code == (byte)SessionEventCode.WatcherCount);
    }

    [Fact]
    public async Task Turning_watching_back_on_lets_the_friend_watch()
    {
        var (alice, bob) = await TableAsync();
        await using var _ = alice;
        await using var __ = bob;
        await using var carol = await Player.ConnectAsync(Server);
        await BefriendAsync(alice, carol);
        // The counterpart of the "0" case above: with the friendship in place, a stored "1" must
        // not stand in the way.
        Assert.True(await Accounts.UpdateUserDataAsync(alice.UserId,
            new Dictionary<string, string> { [WatchPermission.AllowWatchKey] = "1" }, [], true, 100));
        await carol.Client.WatchTableAsync(alice.UserId);
        // Read once, without Until: the client must already count as watching when WatchTableAsync
        // completes.
        Assert.True(await carol.Read(() => carol.Client.IsWatching));
    }
}
