/*
 * Runs the room client against a live server through connecting with tokens, the lobby list,
 * joining by name or by key, the change of master, event relay and the background time-out. A
 * player's own request is awaited, and a refusal surfaces as a RoomServiceException with an Error
 * or a Cause. What other members learn arrives on their own connections, so it is awaited with
 * Until before it is compared. All tests share the fixture's server, so table keys and most room
 * names are random to keep one test's rooms out of another's searches.
 */
using ErrorCode = Korvella.Protocol.ErrorCode;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tests.Realtime;

/// <summary>The room service's operations and their refusals, over real WebSockets to a server on loopback.</summary>
public sealed class RoomServiceTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerInstance Server => fixture.Server;

    /// <summary>
    /// The filter for a random join. It names only the property m, which Table sets to the same
    /// key, so the other properties of a table play no part in the match.
    /// </summary>
    private static Dictionary<string, EventContent> Key(string key) => new() { ["m"] = EventContent.Of(key) };

    /// <summary>
    /// Of the three properties only m is named as a lobby property. The lobby list therefore shows
    /// m but not bt, while members inside the room see them all.
    /// </summary>
    private static RoomOptions Table(string key, int players) => new()
    {
        MaxPlayers = players,
        CustomProperties = new Dictionary<string, EventContent>
        {
            ["m"] = EventContent.Of(key),
            ["fp"] = EventContent.Of(1),
            ["bt"] = EventContent.Of("1,2,3;2.0,2.1,2.2"),
        },
        LobbyProperties = ["m"],
    };

    /// <summary>
    /// The suffix runs from 0 to 999999, which makes it unlikely that two tests on the shared
    /// server search for the same key.
    /// </summary>
    private static string NewKey() => "ClassicTwoPlayer" + Random.Shared.Next(1_000_000);

    [Fact]
    public async Task Connect_reaches_the_master_server_and_the_lobby_lists_visible_rooms_with_lobby_properties_only()
    {
        await using var alice = await Player.ConnectAsync(Server);
        await using var bob = await Player.ConnectAsync(Server);
        Assert.True(await alice.Read(() => alice.Client.IsInMaster));
        Assert.Equal(alice.UserId, await alice.Read(() => alice.Client.LocalNickname));
        await alice.Client.SetNicknameAsync(alice.UserId);
        await alice.Client.JoinLobbyAsync();
        Assert.True(await alice.Read(() => alice.Client.IsInLobby));

        var key = NewKey();
        var hidden = "hidden-" + Player.NewId();
        // With no name given, the room still gets one, which is read from CurrentRoom below to
        // find it in alice's list.
        await bob.Client.CreateRoomAsync(null, Table(key, 2));
        await using var carol = await Player.ConnectAsync(Server);
        await carol.Client.CreateRoomAsync(hidden, Table(key, 2) with { IsVisible = false });

        var bobsRoom = await bob.Read(() => bob.Client.CurrentRoom!.Name);
        // The list reaches alice separately from bob's call, so his room may not be in it yet when
        // his creation returns.
        await alice.Until(() => alice.Client.RoomList.Any(r => r.Name == bobsRoom), "bob's room in the list");
        var listed = await alice.Read(() => alice.Client.RoomList.Single(r => r.Name == bobsRoom));
        Assert.Equal(EventContent.Of(key), listed.Properties["m"]);
        Assert.False(listed.Properties.ContainsKey("bt"));
        // One member (bob), two seats and open.
        Assert.Equal((1, 2, true), (listed.MemberCount, listed.MaxPlayers, listed.IsOpen));
        Assert.DoesNotContain(await alice.Read(() => alice.Client.RoomList), r => r.Name == hidden);

        // The creator's own view has every property.
        var own = await bob.Read(() => bob.Client.CurrentRoom!);
        Assert.Equal(EventContent.Of("1,2,3;2.0,2.1,2.2"), own.Properties["bt"]);
        Assert.True(await bob.Read(() => bob.Client.IsMasterClient));
    }

    public static TheoryData<string> RefusedTokens() => ["forged", "expired", "foreign", "another application",
        "missing"];

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task A_bad_token_is_refused_with_its_cause(string kind)
    {
        var userId = Player.NewId();
        var tokens = Server.Get<RealtimeTokens>();
        // Each kind spoils one thing. Forged has another server's key, expired is issued by a
        // clock thirty days back, foreign is a good token for another user id, and another
        // application has the right key but a different application id. The last arm serves
        // "missing" with an empty token.
        var (token, cause) = kind switch
        {
            "forged" => (OtherServerTokens(tokens.ApplicationId, DateTimeOffset.UtcNow).Issue(userId),
                DisconnectCause.InvalidAuthentication),
            "expired" => (ServerTokens(tokens.ApplicationId, DateTimeOffset.UtcNow.AddDays(-30)).Issue(userId),
                DisconnectCause.TokenExpired),
            "foreign" => (tokens.Issue(Player.NewId()), DisconnectCause.InvalidAuthentication),
            "another application" => (ServerTokens("another-app", DateTimeOffset.UtcNow).Issue(userId),
                DisconnectCause.WrongApplication),
            _ => ("", DisconnectCause.InvalidAuthentication),
        };
        // The player starts unconnected so that the test makes the connection itself and can catch
        // its refusal, while the callbacks are still recorded.
        await using var player = Player.Unconnected(Server, userId);

        var refused = await Assert.ThrowsAsync<RoomServiceException>(() =>
            player.Client.ConnectAsync(userId, Player.Parameters(userId, token)));

        Assert.Equal(cause, refused.Cause);
        // A refused connection is reported twice, by the exception and by the disconnect callback,
        // and both have to give the same cause.
        await player.Until(() => player.Disconnects.Count == 1, "the disconnect callback");
        Assert.Equal(cause, (await player.Read(() => player.Disconnects[0])).Cause);
        Assert.False(await player.Read(() => player.Client.IsConnected));
    }

    [Fact]
    public async Task A_client_of_another_application_id_is_refused()
    {
        var userId = Player.NewId();
        // The client is built directly to give it a foreign application id, while its token below
        // is a good one from this server. The refusal thus comes from the id the client announces,
        // not from the token as in the test above. The last argument runs each callback at once.
        var client = new RealtimeRoomClient(Server.BaseAddress, "not-ours", Player.GameVersion, a => a());

        var refused = await Assert.ThrowsAsync<RoomServiceException>(() =>
            client.ConnectAsync(userId, Player.Parameters(userId, Server.Get<RealtimeTokens>().Issue(userId))));

        Assert.Equal(DisconnectCause.WrongApplication, refused.Cause);
    }

    public static TheoryData<string, ErrorCode> JoinFailures() => new()
    {
        { "absent", ErrorCode.RoomNotFound },
        { "closed", ErrorCode.RoomClosed },
        { "full", ErrorCode.RoomFull },
        { "duplicate name", ErrorCode.RoomNameTaken },
    };

    [Theory]
    [MemberData(nameof(JoinFailures))]
    public async Task Joining_by_name_and_creating_fail_with_the_reason(string situation, ErrorCode expected)
    {
        await using var owner = await Player.ConnectAsync(Server);
        await using var guest = await Player.ConnectAsync(Server);
        await using var late = await Player.ConnectAsync(Server);
        // Eight digits with leading zeros, so 4217 becomes 00004217.
        var name = Random.Shared.Next(100_000_000).ToString("D8");
        // Every situation but the absent one starts from the owner's room. For a duplicate name
        // nothing more is needed.
        if (situation != "absent")
            await owner.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 2 });
        if (situation == "closed")
            await owner.Client.SetRoomOpenAsync(false);
        // The room has two seats, so the owner and the guest fill it.
        if (situation == "full")
            await guest.Client.JoinRoomAsync(name);

        var refused = await Assert.ThrowsAsync<RoomServiceException>(() => situation == "duplicate name"
            ? late.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 })
            : late.Client.JoinRoomAsync(name));

        Assert.Equal(expected, refused.Error);
        // A refusal must leave the client on the master server and not halfway into a room, so
        // that it can try again.
        Assert.False(await late.Read(() => late.Client.InRoom));
        Assert.True(await late.Read(() => late.Client.IsInMaster));
    }

    [Fact]
    public async Task Two_players_meet_by_random_join_on_one_key_and_a_third_finds_the_table_full()
    {
        // The fourth player searches with this key and a zero added. It starts with the same
        // characters, so a match by prefix instead of by the whole value would show up there.
        var key = NewKey();
        await using var alice = await Player.ConnectAsync(Server);
        await using var bob = await Player.ConnectAsync(Server);
        await using var carol = await Player.ConnectAsync(Server);
        await using var other = await Player.ConnectAsync(Server);
        foreach (var p in new[] { alice, bob, carol, other })
            await p.Client.JoinLobbyAsync();

        // A random join that finds nothing fails and does not create a room. Alice has to create
        // it herself.
        var none = await Assert.ThrowsAsync<RoomServiceException>(() => alice.Client.JoinRandomRoomAsync(Key(key)));
        Assert.Equal(ErrorCode.NoMatchFound, none.Error);
        await alice.Client.CreateRoomAsync(null, Table(key, 2));
        // Entering a room takes the client out of the lobby it had joined.
        Assert.False(await alice.Read(() => alice.Client.IsInLobby));
        // Another table's key never matches.
        await Assert.ThrowsAsync<RoomServiceException>(() => other.Client.JoinRandomRoomAsync(Key(key + "0")));

        await bob.Client.JoinRandomRoomAsync(Key(key));

        var room = await alice.Read(() => alice.Client.CurrentRoom!.Name);
        Assert.Equal(room, await bob.Read(() => bob.Client.CurrentRoom!.Name));
        await alice.Until(() => alice.Joined.Any(m => m.Nickname == bob.UserId), "bob to arrive");
        // Numbers follow the order of joining: alice created the room as 1, bob came second. The
        // master is the member with number 1.
        Assert.Equal([1, 2], (await bob.Read(() => bob.Client.Members)).Select(m => m.Number));
        Assert.Equal(1, await bob.Read(() => bob.Client.MasterMemberNumber));
        // The same full room gives two answers. A random search does not count it as a match and
        // reports NoMatchFound, while asking for it by name reports RoomFull.
        var full = await Assert.ThrowsAsync<RoomServiceException>(() => carol.Client.JoinRandomRoomAsync(Key(key)));
        Assert.Equal(ErrorCode.NoMatchFound, full.Error);
        var byName = await Assert.ThrowsAsync<RoomServiceException>(() => carol.Client.JoinRoomAsync(room));
        Assert.Equal(ErrorCode.RoomFull, byName.Error);
    }

    [Fact]
    public async Task Random_join_takes_the_oldest_match_and_skips_closed_and_hidden_rooms()
    {
        var key = NewKey();
        await using var closed = await Player.ConnectAsync(Server);
        await using var hidden = await Player.ConnectAsync(Server);
        await using var older = await Player.ConnectAsync(Server);
        await using var newer = await Player.ConnectAsync(Server);
        await using var seeker = await Player.ConnectAsync(Server);
        // The order of creation matters: the closed and the hidden room come first, so a search
        // that only looked for the oldest would land in one of them. Each call is awaited before
        // the next, which fixes the rooms' ages.
        await closed.Client.CreateRoomAsync(null, Table(key, 4));
        await closed.Client.SetRoomOpenAsync(false);
        await hidden.Client.CreateRoomAsync(null, Table(key, 4));
        await hidden.Client.SetRoomVisibleAsync(false);
        await older.Client.CreateRoomAsync(null, Table(key, 4));
        await newer.Client.CreateRoomAsync(null, Table(key, 4));

        await seeker.Client.JoinRandomRoomAsync(Key(key));

        Assert.Equal(await older.Read(() => older.Client.CurrentRoom!.Name),
            await seeker.Read(() => seeker.Client.CurrentRoom!.Name));
    }

    [Fact]
    public async Task Clients_of_different_game_versions_never_meet()
    {
        var key = NewKey();
        await using var current = await Player.ConnectAsync(Server);
        // Only the game version differs. Both the key and the room name that this client asks for
        // exist on the server.
        await using var old = await Player.ConnectAsync(Server, gameVersion: "1.3");
        await current.Client.CreateRoomAsync("v-" + key, Table(key, 2));

        await Assert.ThrowsAsync<RoomServiceException>(() => old.Client.JoinRandomRoomAsync(Key(key)));
        var byName = await Assert.ThrowsAsync<RoomServiceException>(() => old.Client.JoinRoomAsync("v-" + key));
        // The refusal is the same as for a room that does not exist, although it has a free seat
        // and is open.
        Assert.Equal(ErrorCode.RoomNotFound, byName.Error);
    }

    [Fact]
    public async Task The_lowest_member_becomes_master_when_the_master_leaves_and_every_member_hears_it()
    {
        var name = "m-" + Player.NewId();
        await using var alice = await Player.ConnectAsync(Server);
        await using var bob = await Player.ConnectAsync(Server);
        await using var carol = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
        await bob.Client.JoinRoomAsync(name);
        await carol.Client.JoinRoomAsync(name);
        Assert.False(await carol.Read(() => carol.Client.IsMasterClient));

        await alice.Client.LeaveRoomAsync();

        foreach (var p in new[] { bob, carol })
        {
            // The departure and the switch are separate callbacks, so both have to be in before
            // either list is read.
            await p.Until(() => p.MasterSwitches.Count == 1 && p.Left.Count == 1, "the master switch");
            // With alice gone, bob is 2 and carol 3, so the lowest number left is bob's.
            Assert.Equal(bob.UserId, (await p.Read(() => p.MasterSwitches[0])).Nickname);
            Assert.Equal(alice.UserId, (await p.Read(() => p.Left[0])).Nickname);
            Assert.Equal(2, await p.Read(() => p.Client.Members.Count));
        }

        Assert.True(await bob.Read(() => bob.Client.IsMasterClient));
        // Leaving a room is not a disconnection. The first report came from connecting and the
        // second from this return, after which the lobby can be joined again.
        Assert.False(await alice.Read(() => alice.Client.InRoom));
        // Back on the master server: connected-to-master is reported again.
        Assert.Equal(2, await alice.Read(() => alice.ConnectedToMasterCount));
        await alice.Client.JoinLobbyAsync();

        // A member who is not the master leaving switches nothing.
        await carol.Client.LeaveRoomAsync();
        // The second departure is carol's, after alice's. Waiting for it gives a wrong switch the
        // chance to arrive before the count is checked.
        await bob.Until(() => bob.Left.Count == 2, "carol to leave");
        Assert.Single(await bob.Read(() => bob.MasterSwitches.ToList()));
    }

    [Fact]
    public async Task Events_reach_every_other_member_with_their_content_and_the_stamped_sender_and_are_not_kept()
    {
        var name = "e-" + Player.NewId();
        await using var alice = await Player.ConnectAsync(Server);
        await using var bob = await Player.ConnectAsync(Server);
        await using var carol = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
        await bob.Client.JoinRoomAsync(name);
        await carol.Client.JoinRoomAsync(name);

        // The three events cover the kinds of content: text, a number and none.
        Assert.True(await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("6;1"), true)));
        Assert.True(await alice.Read(() => alice.Client.RaiseEvent(172, EventContent.Of(2), true)));
        Assert.True(await alice.Read(() => alice.Client.RaiseEvent(174, EventContent.None, true)));

        var expected = new[]
        {
            new RoomEvent(50, EventContent.Of("6;1"), 1, alice.UserId),
            new RoomEvent(172, EventContent.Of(2), 1, alice.UserId),
            new RoomEvent(174, EventContent.None, 1, alice.UserId),
        };
        foreach (var p in new[] { bob, carol })
        {
            // Sender number 0 marks the room's own events. They can arrive between alice's, so
            // they are left out of the count and of the comparison.
            await p.Until(() => p.Events.Count(e => e.SenderNumber != 0) == 3, "three events");
            // The arrays are compared in sequence, so this also checks that events arrive in the
            // order they were raised.
            Assert.Equal(expected, await p.Read(() => p.Events.Where(e => e.SenderNumber != 0).ToArray()));
            // The start began the referee's match, whose turn clock the room tells everyone itself.
            Assert.All(await p.Read(() => p.Events.Where(e => e.SenderNumber == 0).ToArray()),
                e => Assert.Equal((byte)SessionEventCode.TurnClock, e.Code));
        }

        // Nothing is echoed to the sender, and a member who joins later never hears the earlier events.
        await using var dave = await Player.ConnectAsync(Server);
        await dave.Client.JoinRoomAsync(name);
        await bob.Read(() => bob.Client.RaiseEvent(179, EventContent.Of(0), true));
        // The wait counts events of any sender, so dave's first and only event has to be bob's new
        // one and not one of alice's three.
        await dave.Until(() => dave.Events.Count == 1, "bob's event");
        Assert.Equal(new RoomEvent(179, EventContent.Of(0), 2, bob.UserId), await dave.Read(() => dave.Events[0]));
        await alice.Until(() => alice.Events.Count(e => e.SenderNumber != 0) == 1, "bob's event at alice");
        // Alice is member 1, so an event with that number would be an echo of her own. Bob's event
        // was raised after hers, and waiting for it first gives any echo time to show.
        Assert.DoesNotContain(await alice.Read(() => alice.Events.ToList()), e => e.SenderNumber == 1);
    }

    [Fact]
    public async Task Events_outside_a_room_and_codes_above_199_are_not_sent()
    {
        await using var alice = await Player.ConnectAsync(Server);

        // A connected client that is in no room gets false back, not an exception.
        Assert.False(await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("6;1"), true)));
        await alice.Client.CreateRoomAsync(null, new RoomOptions { MaxPlayers = 2 });
        // Now that alice is in a room, the code alone is the reason. 200 is the first one over the
        // limit.
        Assert.False(await alice.Read(() => alice.Client.RaiseEvent(200, EventContent.None, true)));
    }

    [Fact]
    public async Task A_minimised_client_is_dropped_after_its_background_time_out_and_a_restored_one_is_not()
    {
        await using var kept = await Player.ConnectAsync(Server);
        await using var dropped = await Player.ConnectAsync(Server);
        // Read also serves to run these steps in the player's own context, and the 0 is there only
        // because it has to return something. Pausing and restoring at once must cancel the
        // time-out of 0.3 seconds.
        await kept.Read(() =>
        {
            kept.Client.BackgroundTimeout = 0.3f;
            kept.Client.SetPaused(true);
            kept.Client.SetPaused(false);
            return 0;
        });
        await dropped.Read(() =>
        {
            dropped.Client.BackgroundTimeout = 0.2f;
            dropped.Client.SetPaused(true);
            return 0;
        });

        await dropped.Until(() => dropped.Disconnects.Count == 1, "the background disconnect");
        Assert.Equal(DisconnectCause.BackgroundTimeout, (await dropped.Read(() => dropped.Disconnects[0])).Cause);
        // The 400 milliseconds outlast the 0.3 second time-out of the kept client, so one that was
        // not cancelled would have dropped it by now.
        await Task.Delay(400);
        Assert.True(await kept.Read(() => kept.Client.IsConnected));
    }

    /// <summary>Tokens signed with this server's key, for another application id or at another time.</summary>
    private RealtimeTokens ServerTokens(string appId, DateTimeOffset now) =>
        new(Server.Get<SigningKey>(), Options.Create(new ServerSettings { RealtimeAppId = appId }),
            new ManualClock(now));

    /// <summary>Tokens of another server: same shape, another key.</summary>
    private static RealtimeTokens OtherServerTokens(string appId, DateTimeOffset now)
    {
        // The application id is the caller's and only the key is new, 32 random bytes in Base64 on
        // each call. A refusal can then come only from the signature.
        var settings = Options.Create(new ServerSettings
        {
            RealtimeAppId = appId,
            SigningKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
        });
        return new RealtimeTokens(new SigningKey(settings, new DataFolder(settings), NullLogger<SigningKey>.Instance),
            settings, new ManualClock(now));
    }
}
