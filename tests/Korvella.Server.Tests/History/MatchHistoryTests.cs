/*
 * Tests the match history from two sides. One test plays a refereed match through real connections
 * and compares the stored record and replay with the room's final state. The others write made-up
 * records straight into MatchHistory with chosen ids and times, then read them over HTTP to check
 * paging, access and expiry. Derived classes supply the database, and a test skips itself if there
 * is none. The database is shared, so tests use new accounts and look up their own ids.
 */
using System.Net;
using System.Text.Json;
using Dapper;
using Korvella.Platform.Backend;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Backend;
using Korvella.Server.Grains;
using Korvella.Server.History;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tests.Realtime;

namespace Korvella.Server.Tests.History;

/// <summary>
/// The matches a refereed room leaves, on SQLite and on PostgreSQL: played through real connections, kept with
/// their replay, listed for the players who sat in them and for no one else, and swept once their time is up.
/// </summary>
public abstract class MatchHistoryTests(ServerFixture fixture) : IDisposable
{
    /// <summary>
    /// Evaluated before a test body can skip, so fixture.Server is not touched when the database is
    /// missing.
    /// </summary>
    private readonly HttpClient _http = fixture.Available ? fixture.Server.CreateClient() : new HttpClient();

    public void Dispose() => _http.Dispose();

    private ServerInstance Server => fixture.Server;

    private void SkipWithoutServer() => Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");

    /// <summary>
    /// Gives an HTTP session to an account made directly in the store, by issuing its ticket there
    /// instead of logging in.
    /// </summary>
    private async Task<Api> SignedInAsync(string accountId)
    {
        var (ticket, _) = await Server.Get<AccountStore>().IssueTicketAsync(accountId, TimeSpan.FromHours(1));
        return new Api(_http) { Ticket = ticket };
    }

    private static async Task<JsonElement[]> MatchesAsync(Api api, string query = "")
    {
        var (status, body) = await api.GetAsync("history" + query);
        Assert.True(status == HttpStatusCode.OK, $"{(int)status} {body}");
        return [.. body.GetProperty("matches").EnumerateArray()];
    }

    /// <summary>
    /// The grain key joins the game version and the room name. It must use the version the players
    /// connect with, or it would address a different room.
    /// </summary>
    private Task<RefereeReport> ReportAsync(string room) =>
        Server.Get<IGrainFactory>().GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, room)).ReportAsync();

    /// <summary>The game's own backend client, logged in as a new guest.</summary>
    private BackendClient NewClient() => new(new BackendClientOptions
    {
        BaseAddress = Server.BaseAddress, TitleId = "4B7E",
    });

    /// <summary>Waits for the room's record to reach the history (it is stored in the background).</summary>
    private static async Task<MatchHistoryEntry> FirstMatchAsync(BackendClient client)
    {
        // Up to 200 tries 50 ms apart, so about ten seconds besides the calls themselves. The
        // newest match is returned, which is the right one as long as the account is new and has
        // played once.
        for (var i = 0; i < 200; i++)
        {
            if ((await client.GetMatchHistoryAsync(0, 20)).Matches.FirstOrDefault() is { } found)
                return found;
            await Task.Delay(50);
        }

        throw new TimeoutException("the match did not reach the history");
    }

    [SkippableFact]
    public async Task A_refereed_match_is_in_both_players_histories_and_its_replay_ends_as_the_match_did()
    {
        SkipWithoutServer();
        using var aliceBackend = NewClient();
        using var bobBackend = NewClient();
        // Keyed by account id because the seat order, worked out later, decides which of the two
        // players rolls and which wins.
        var backends = new Dictionary<string, BackendClient>();
        foreach (var client in new[] { aliceBackend, bobBackend })
        {
            await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);
            backends[client.PlayFabId!] = client;
        }

        await using var alice = await Player.ConnectAsync(Server, aliceBackend.PlayFabId);
        await using var bob = await Player.ConnectAsync(Server, bobBackend.PlayFabId);
        var room = "history-" + Player.NewId();
        await alice.Client.CreateRoomAsync(room, new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of("ClassicTwoPlayer500"), ["fd"] = EventContent.Of(1),
                ["bt"] = EventContent.Of(BotScript.Generate(new Random(5), 20f)), ["fp"] = EventContent.Of(0),
            },
        });
        await bob.Client.JoinRoomAsync(room);
        await alice.Until(() => alice.Client.Members.Count == 2, "bob");
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.StartGame), "the start");

        // The first seat asks for a roll; the server draws it, and the replay holds the value drawn.
        var seats = SeatOrder.Sort([alice.UserId, bob.UserId]);
        var (roller, other) = seats[0] == alice.UserId ? (alice, bob) : (bob, alice);
        await roller.Read(() => roller.Client.RaiseEvent(50, EventContent.Of(MatchPayloads.FairRollRequest(0, "n1")), true));
        // Seeing the roll at the other player proves that it was handled before the roller leaves.
        // Otherwise the match could end without the event that the replay is checked for.
        await other.Until(() => other.Events.Any(e => e.Code == 50), "the drawn roll");
        // The roller leaves: the other is the last seat playing and wins.
        await roller.Client.LeaveRoomAsync();
        await other.Until(() => other.Left.Count > 0, "the departure");
        // The room's own state after the departure is the yardstick for the replay below.
        var ended = (await ReportAsync(room)).State!;

        var mine = await FirstMatchAsync(backends[other.UserId]);
        var theirs = await FirstMatchAsync(backends[roller.UserId]);
        // Both players see one and the same record, not a copy each. The winner has place 1 and
        // the first prize; the player who left has place 0 and no prize, and the match does not
        // count as abandoned.
        Assert.Equal(mine.Id, theirs.Id);
        Assert.Equal(("Classic", 500L, false), (mine.Variant, mine.Fee, mine.Abandoned));
        var byId = mine.Seats.ToDictionary(s => s.Id);
        Assert.Equal((1, PrizeTable.For(2, 500).First), (byId[other.UserId].Place, byId[other.UserId].Prize));
        Assert.Equal((0, 0L), (byId[roller.UserId].Place, byId[roller.UserId].Prize));
        // YourSeat is the caller's zero-based place in the sorted order, so it differs between the
        // two answers for the same match.
        Assert.Equal(seats.ToList().IndexOf(other.UserId), mine.YourSeat);
        Assert.Equal(seats.ToList().IndexOf(roller.UserId), theirs.YourSeat);

        foreach (var client in backends.Values)
        {
            // Replaying the stored events must give the same JSON as the live state, for either
            // player's download. The first event being the roll shows that nothing else was
            // recorded ahead of it.
            Assert.True(MatchReplay.TryRead(await client.GetReplayAsync(mine.Id), out var replay, out var why), why);
            Assert.Equal(ended, replay!.Play().ToJson());
            Assert.Equal(MatchEventKind.DiceRolled, replay.Events[0].Kind);
        }
    }

    /// <summary>
    /// Builds a record without playing: seats are numbered in the order of the people given, bots
    /// are recognised by their id, places and prizes are 0, and the match starts five minutes
    /// before its end. The replay comes from a recorder that was given no events.
    /// </summary>
    private static MatchRecord Record(string id, DateTimeOffset ended, params string[] people) => new(id, "room",
        MyGameMode.Quick, 0, [.. people.Select((p, i) => new MatchRecordSeat(i, p, MatchState.IsBotId(p), 0, 0))],
        ended.AddMinutes(-5), ended, false,
        new MatchRecorder(MyGameMode.Quick, people, 0).ToReplay()!.ToJson());

    private static string NewMatchId() => Guid.NewGuid().ToString("N");

    [SkippableFact]
    public async Task A_history_is_the_callers_own_newest_first_a_page_at_a_time_and_anothers_replay_is_not_found()
    {
        SkipWithoutServer();
        var me = (await Server.Get<AccountStore>().CreateAsync(Guid.NewGuid().ToString(), null, null, null)).Account.Id;
        var you = (await Server.Get<AccountStore>().CreateAsync(Guid.NewGuid().ToString(), null, null, null)).Account.Id;
        var history = Server.Get<MatchHistory>();
        var now = DateTimeOffset.UtcNow;
        var mine = Enumerable.Range(0, 5).Select(_ => NewMatchId()).ToList();
        // Times run from oldest to newest: with five matches, index 0 ended 50 minutes ago and
        // index 4 ended 10 minutes ago.
        for (var i = 0; i < mine.Count; i++)
            await history.StoreAsync(Record(mine[i], now.AddMinutes(-10 * (mine.Count - i)), me, "_BOT1"));
        // Newer than all of the caller's matches, so it would head the list if the history were
        // not limited to the caller.
        var yours = NewMatchId();
        await history.StoreAsync(Record(yours, now, "_BOT0", you));
        // Stored twice (a retry after a lost answer): kept once.
        await history.StoreAsync(Record(mine[^1], now.AddMinutes(-10), me, "_BOT1"));

        var api = await SignedInAsync(me);
        // Five matches at two a page give 2, 2 and 1. Leaving the page out means page 0, and the
        // concatenated pages must have no gap or repeat.
        var first = await MatchesAsync(api, "?size=2");
        var second = await MatchesAsync(api, "?page=1&size=2");
        var third = await MatchesAsync(api, "?page=2&size=2");
        Assert.Equal([mine[4], mine[3], mine[2], mine[1], mine[0]],
            first.Concat(second).Concat(third).Select(m => m.GetProperty("id").GetString()));
        // The third page holds the single match left over, so nothing more follows; the first page
        // has to announce more.
        var (_, last) = await api.GetAsync("history?page=2&size=2");
        Assert.False(last.GetProperty("more").GetBoolean());
        var (_, notLast) = await api.GetAsync("history?page=0&size=2");
        Assert.True(notLast.GetProperty("more").GetBoolean());
        Assert.True(first[0].GetProperty("seats")[1].GetProperty("computer").GetBoolean());
        // A seat is named as others see the player, as on the leaderboards: the public player name once there is one.
        var (named, _) = await api.PostAsync("user-data/update",
            new { data = new Dictionary<string, string> { ["PlayerName"] = "Ana" }, permission = "Public" });
        Assert.Equal(HttpStatusCode.OK, named);
        Assert.Equal("Ana", (await MatchesAsync(api, "?size=1"))[0].GetProperty("seats")[0].GetProperty("displayName")
            .GetString());

        Assert.Equal(HttpStatusCode.OK, (await api.GetAsync($"history/{mine[0]}/replay")).Status);
        // Another player's match, an unknown id, a malformed id and the caller's own id in
        // capitals get the same answer. A caller cannot tell from it whether a match exists, and
        // ids are matched by exact case.
        foreach (var other in new[] { yours, NewMatchId(), "not-an-id", mine[0].ToUpperInvariant() })
        {
            var (status, body) = await api.GetAsync($"history/{other}/replay");
            Assert.Equal(HttpStatusCode.NotFound, status);
            Assert.Equal("MatchNotFound", body.GetProperty("code").GetString());
        }

        // A client without a ticket is turned away before any history is looked up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await new Api(_http).GetAsync("history")).Status);
    }

    /// <summary>
    /// Bad values are refused, not rounded or replaced by a default: an empty or repeated page, a
    /// fraction, a number too large for an int, a leading space. Sizes 0 and 51 lie outside the
    /// accepted range.
    /// </summary>
    public static TheoryData<string> BadPages => new()
    {
        "?page=-1", "?page=x", "?page=", "?page=1.5", "?page=0&page=1", "?page=99999999999", "?size=0", "?size=51",
        "?size=-2", "?page= 1",
    };

    [SkippableTheory]
    [MemberData(nameof(BadPages))]
    public async Task A_page_that_is_not_one_is_refused(string query)
    {
        SkipWithoutServer();
        var api = new Api(_http);
        await api.GuestAsync();
        var (status, body) = await api.GetAsync("history" + query);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("InvalidPage", body.GetProperty("code").GetString());
    }

    [SkippableFact]
    public async Task A_match_past_its_keeping_time_is_no_longer_listed_and_the_sweep_deletes_it()
    {
        SkipWithoutServer();
        var me = (await Server.Get<AccountStore>().CreateAsync(Guid.NewGuid().ToString(), null, null, null)).Account.Id;
        var history = Server.Get<MatchHistory>();
        var (old, fresh) = (NewMatchId(), NewMatchId());
        // One match ended 95 days ago and the other yesterday, so the server's keeping time has to
        // lie between the two for this test to hold.
        await history.StoreAsync(Record(old, DateTimeOffset.UtcNow.AddDays(-95), me, "_BOT1"));
        await history.StoreAsync(Record(fresh, DateTimeOffset.UtcNow.AddDays(-1), me, "_BOT1"));

        var api = await SignedInAsync(me);
        // Checked before the sweep on purpose: reading must leave out an expired match by itself,
        // even while its rows are still in the database.
        Assert.Equal([fresh], (await MatchesAsync(api)).Select(m => m.GetProperty("id").GetString()));
        Assert.Equal(HttpStatusCode.NotFound, (await api.GetAsync($"history/{old}/replay")).Status);

        // Called directly so that the test need not wait for a scheduled run. The tables are then
        // queried by id, as the HTTP answers were already the same before the deletion.
        await Server.Get<ExpiredRowSweeper>().SweepAsync();
        await using var connection = await Server.Get<Database>().OpenAsync();
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM match_history WHERE id = @old", new { old }));
        // The seats are kept in a table of their own, and rows left behind there would not show in
        // any listing.
        Assert.Equal(0, await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM match_history_seats WHERE match_id = @old", new { old }));
        Assert.Equal(1, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM match_history WHERE id = @fresh",
            new { fresh }));
    }
}
