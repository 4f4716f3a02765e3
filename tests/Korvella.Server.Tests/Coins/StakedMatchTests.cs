/*
 * Plays two-seat matches through real client connections and checks what they do to the ledger. A
 * test connects two guests with 5000 coins each, seats them with SeatedAsync, starts the match
 * with StartAsync and, to finish it, lets the master leave. Balances are read from the server's
 * CoinLedger, mostly without polling, so the helpers must first wait for the event that follows
 * the payment. The kill test runs the server as a separate process instead, then reopens its data
 * folder in ordinary instances.
 */
using System.Net.Http.Json;
using Dapper;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using ErrorCode = Korvella.Protocol.ErrorCode;
using Korvella.Rules;
using Korvella.Server.Coins;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tests.Realtime;

namespace Korvella.Server.Tests.Coins;

/// <summary>
/// Entry fees and prizes as the room's referee takes and pays them, through real connections: each human seat
/// pays once when the match starts, each place is paid once, and a kill -9 at any point neither pays twice
/// nor loses what was staked.
/// </summary>
public sealed class StakedMatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The realtime token is requested for this id and the connection is opened with it, so both
    /// uses must agree.
    /// </summary>
    private const string ApplicationId = "3f6c2a1e-8b4d-4e7a-9c15-2d0b7e6f4a91";

    /// <summary>
    /// Builds the room properties of a table. Without fair dice the "fd" property is left out, not
    /// set to 0, and such a table takes no stakes. The fixed random seed gives the same bot script
    /// in every run.
    /// </summary>
    private static Dictionary<string, EventContent> Table(string key, bool fairDice = true)
    {
        var properties = new Dictionary<string, EventContent>
        {
            ["m"] = EventContent.Of(key),
            ["bt"] = EventContent.Of(BotScript.Generate(new Random(3), 20f)),
            ["fp"] = EventContent.Of(0),
        };
        if (fairDice)
            properties["fd"] = EventContent.Of(1);
        return properties;
    }

    /// <summary>
    /// Alice creates the room and so is the master who may start it. The wait makes sure that she
    /// sees both seats before a test goes on to the start.
    /// </summary>
    private static async Task<(Player Master, Player Other)> SeatedAsync(Player alice, Player bob,
        Dictionary<string, EventContent> properties)
    {
        var name = "stake-" + Player.NewId();
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 2, CustomProperties = properties });
        await bob.Client.JoinRoomAsync(name);
        await alice.Until(() => alice.Client.Members.Count == 2, "bob");
        return (alice, bob);
    }

    /// <summary>
    /// Returns once the start has reached the other player. Tests read the balances straight
    /// afterwards, so they rely on the fees being booked before the event is passed on.
    /// </summary>
    private static async Task StartAsync(Player master, Player other)
    {
        await master.Read(() => master.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await other.Until(() => other.Events.Any(e => e.Code == (byte)SessionEventCode.StartGame), "the start");
    }

    /// <summary>The master leaves mid-match: the other seat is the last one playing and takes first place.</summary>
    private static async Task MasterLeavesAsync(Player master, Player other)
    {
        // Waits at the remaining player, for the same reason: the prize is expected to be booked
        // by the time the departure is seen there.
        await master.Client.LeaveRoomAsync();
        await other.Until(() => other.Left.Count > 0, "the departure");
    }

    private Task<long> BalanceAsync(string accountId) => fixture.Server.Get<CoinLedger>().BalanceAsync(accountId);

    [Fact]
    public async Task Each_seat_pays_its_fee_once_and_the_winner_is_paid_its_prize_once()
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        // A fee of 500 takes both from 5000 to 4500. After alice leaves, bob gets the first prize
        // on top and alice's balance stays at 4500: leaving brings no refund.
        await SeatedAsync(alice, bob, Table("ClassicTwoPlayer500"));
        await StartAsync(alice, bob);
        Assert.Equal(4500, await BalanceAsync(alice.UserId));
        Assert.Equal(4500, await BalanceAsync(bob.UserId));

        await MasterLeavesAsync(alice, bob);
        var (first, _) = PrizeTable.For(2, 500);
        Assert.Equal(4500, await BalanceAsync(alice.UserId));
        Assert.Equal(4500 + first, await BalanceAsync(bob.UserId));
    }

    /// <summary>
    /// Each row breaks one condition for staking: the first lacks "fd", the second names a fee of
    /// 777.
    /// </summary>
    public static TheoryData<string, Dictionary<string, EventContent>> Unstaked => new()
    {
        { "rolls the devices report themselves", Table("ClassicTwoPlayer500", fairDice: false) },
        { "a fee the game does not offer", Table("ClassicTwoPlayer777") },
    };

    [Theory]
    [MemberData(nameof(Unstaked))]
    public async Task A_table_the_server_cannot_stake_plays_for_nothing(string what,
        Dictionary<string, EventContent> properties)
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        await SeatedAsync(alice, bob, properties);
        await StartAsync(alice, bob);
        // The match is played to its end so that a prize paid without any fee would show up as
        // well. Both balances must still be the welcome 5000.
        await MasterLeavesAsync(alice, bob);
        Assert.True(await BalanceAsync(alice.UserId) == 5000, what);
        Assert.True(await BalanceAsync(bob.UserId) == 5000, what);
    }

    [Fact]
    public async Task A_seat_that_cannot_pay_the_fee_is_refused_before_the_start()
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        var name = "stake-" + Player.NewId();
        // With 5000 coins and a fee of 10000 the refusal already comes on creating the room, so
        // the same name is free for the second attempt below.
        var create = await Assert.ThrowsAsync<RoomServiceException>(() => alice.Client.CreateRoomAsync(name,
            new RoomOptions { MaxPlayers = 2, CustomProperties = Table("ClassicTwoPlayer10000") }));
        Assert.Equal(ErrorCode.NotEnoughCoins, create.Error);

        // 5000 + 5000 is exactly the fee, which is enough. Creating the room checks the balance
        // without charging it, so alice still has 10000 at the end; bob is refused when he joins.
        await fixture.Server.Get<CoinLedger>().ApplyAsync(alice.UserId, 5000, "test", name);
        await alice.Client.CreateRoomAsync(name,
            new RoomOptions { MaxPlayers = 2, CustomProperties = Table("ClassicTwoPlayer10000") });
        var join = await Assert.ThrowsAsync<RoomServiceException>(() => bob.Client.JoinRoomAsync(name));
        Assert.Equal(ErrorCode.NotEnoughCoins, join.Error);
        Assert.Equal(10000, await BalanceAsync(alice.UserId));
        Assert.Equal(5000, await BalanceAsync(bob.UserId));
    }

    [Fact]
    public async Task A_seat_that_spent_its_coins_before_the_start_leaves_at_once_and_pays_nothing()
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        // Bob's 5000 covers the fee of 2000 when he joins, so he is seated. After the 4000 are
        // gone his 1000 no longer does, and the charge at the start is what fails.
        await SeatedAsync(alice, bob, Table("ClassicTwoPlayer2000"));
        // Bob spends his coins in another window after joining.
        await fixture.Server.Get<CoinLedger>().ApplyAsync(bob.UserId, -4000, "test", Player.NewId());
        await StartAsync(alice, bob);
        await bob.Until(() => bob.Log.Any(l => l.Contains("NotEnoughCoins", StringComparison.Ordinal)),
            "the refusal");
        // Alice's prize follows from bob's departure, so her balance is read after she has seen
        // it.
        await alice.Until(() => alice.Left.Count > 0, "bob's departure");
        Assert.Equal(1000, await BalanceAsync(bob.UserId));
        // Alice paid 2000 and, the last seat playing, won a two-seat table: 4000.
        Assert.Equal(5000 - 2000 + PrizeTable.For(2, 2000).First, await BalanceAsync(alice.UserId));
    }

    public static TheoryData<string, bool> Kills => new()
    {
        { "after the prize", true },
        { "mid-match", false },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public async Task A_kill_9_never_pays_twice_nor_loses_the_stakes(string when, bool matchEnded)
    {
        var dataDir = Directory.CreateTempSubdirectory("korvella-stakes-").FullName;
        try
        {
            string aliceId, bobId;
            // A separate process can be killed outright, which a server inside the test process
            // cannot. The two ids are declared outside this block because they are needed after
            // the process is gone.
            using (var process = await ServerProcess.StartAsync(dataDir))
            using (var http = new HttpClient { BaseAddress = process.BaseAddress })
            {
                var (alice, bob) = (await ConnectAsync(http, process.BaseAddress),
                    await ConnectAsync(http, process.BaseAddress));
                await using (alice)
                await using (bob)
                {
                    (aliceId, bobId) = (alice.UserId, bob.UserId);
                    await SeatedAsync(alice, bob, Table("ClassicTwoPlayer500"));
                    await StartAsync(alice, bob);
                    if (matchEnded)
                        await MasterLeavesAsync(alice, bob);
                    // Killed while both players are still connected; disposing them first would
                    // let the server see orderly departures and settle the match.
                    process.KillHard();
                }
            }

            // Started again with a short wait before a silent match counts as lost.
            var settings = new Dictionary<string, string>
            {
                ["Coins:LostMatchAfter"] = "00:00:01", ["Coins:LostMatchSweep"] = "00:00:00.500",
            };
            // After a finished match the winner keeps the prize and alice stays at 4500. A match
            // cut short is refunded: 4500 + 500 = 5000 for both.
            var expected = matchEnded
                ? (Alice: 4500L, Bob: 4500L + PrizeTable.For(2, 500).First)
                : (Alice: 5000L, Bob: 5000L);
            // The first restart may still have to settle the match; the second shows that settling
            // it again from the same data changes nothing.
            for (var restart = 0; restart < 2; restart++)
            {
                await using var server = await ServerInstance.StartAsync(settings, dataDir);
                var ledger = server.Get<CoinLedger>();
                var deadline = DateTime.UtcNow.AddSeconds(20);
                // Refunds come from a background sweep, so the balances are polled for up to 20
                // seconds. If the time runs out, the assertion below reports the case and the
                // restart.
                while ((await ledger.BalanceAsync(aliceId), await ledger.BalanceAsync(bobId)) != expected
                       && DateTime.UtcNow < deadline)
                    await Task.Delay(100);
                Assert.True((await ledger.BalanceAsync(aliceId), await ledger.BalanceAsync(bobId)) == expected,
                    $"{when}, restart {restart}");
                await using var connection = await server.Get<Database>().OpenAsync();
                // Equal balances could hide a payment and its reversal, so the entries are counted
                // too: two fees, then either one prize or two refunds. GROUP BY returns no row for
                // an unused reason, hence GetValueOrDefault.
                var entries = (await connection.QueryAsync<(string Reason, long Count)>("""
                    SELECT reason, COUNT(*) FROM coin_ledger WHERE account_id IN (@aliceId, @bobId)
                    AND reason IN ('entry-fee', 'prize', 'refund') GROUP BY reason
                    """, new { aliceId, bobId })).ToDictionary(e => e.Reason, e => e.Count);
                Assert.Equal(2, entries[CoinReasons.EntryFee]);
                Assert.Equal(matchEnded ? 1 : 0, entries.GetValueOrDefault(CoinReasons.Prize));
                Assert.Equal(matchEnded ? 0 : 2, entries.GetValueOrDefault(CoinReasons.Refund));
                // Closes the pooled connections so that the next restart, or the deletion of the
                // folder, does not meet a database file still held open.
                server.Get<Database>().ReleasePool();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
                // A file still held open on the way out; the temporary folder is cleaned later.
            }
        }
    }

    /// <summary>A new guest of a server in another process, connected with the token its backend gave.</summary>
    private static async Task<Player> ConnectAsync(HttpClient http, Uri server)
    {
        // The id and the token must belong to the same guest. The Api object keeps the guest's
        // ticket, which the token request is made with.
        var api = new Api(http);
        var id = await api.GuestAsync();
        var token = (await api.OkAsync("realtime-token", new { applicationId = ApplicationId }))
            .GetProperty("token").GetString()!;
        return await Player.ConnectAsync(server, ApplicationId, id, token);
    }
}
