using Dapper;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Ratings;
using Korvella.Server.Ratings;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tests.Realtime;

namespace Korvella.Server.Tests.Ratings;

/// <summary>
/// Ratings as the room's referee moves them, through real connections: a listed table with the server's dice
/// rates its two human seats once the match is over, before the last departure reaches anyone; a private room,
/// a table whose devices report their own rolls and a hidden table do not rate; ratings outlive the server.
/// </summary>
public sealed class RatedMatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static Dictionary<string, EventContent> Table(string key, bool fairDice = true)
    {
        var properties = new Dictionary<string, EventContent>
        {
            ["m"] = EventContent.Of(key),
            ["bt"] = EventContent.Of(BotScript.Generate(new Random(5), 20f)),
            ["fp"] = EventContent.Of(0),
        };
        if (fairDice)
            properties["fd"] = EventContent.Of(1);
        return properties;
    }

    /// <summary>
    /// A two-seat match from the master's start to the departure of <paramref name="leaver"/>, which leaves the
    /// other seat first; returns once the other device heard the departure.
    /// </summary>
    private static async Task PlayAsync(Player master, Player other, Player leaver, RoomOptions options,
        bool privateStart = false)
    {
        var name = "rated-" + Player.NewId();
        await master.Client.CreateRoomAsync(name, options);
        await other.Client.JoinRoomAsync(name);
        await master.Until(() => master.Client.Members.Count == 2, "the second seat");
        var start = privateStart ? SessionEventCode.BeginPrivateGame : SessionEventCode.StartGame;
        var starts = await other.Read(() => other.Events.Count(e => e.Code == (byte)start));
        await master.Read(() => master.Client.RaiseEvent((byte)start, EventContent.None, true));
        await other.Until(() => other.Events.Count(e => e.Code == (byte)start) > starts, "the start");
        var stayer = leaver == master ? other : master;
        var left = await stayer.Read(() => stayer.Left.Count);
        await leaver.Client.LeaveRoomAsync();
        await stayer.Until(() => stayer.Left.Count > left, "the departure");
        await stayer.Client.LeaveRoomAsync();
    }

    private Task<IReadOnlyList<OwnRating>> OwnAsync(Player player) =>
        fixture.Server.Get<RatingBook>().OwnAsync(player.UserId);

    private async Task<OwnRating> RatingAsync(Player player, string variant) =>
        (await OwnAsync(player)).Single(r => r.Variant == variant);

    [Fact]
    public async Task A_run_of_matches_moves_both_ratings_as_the_rating_period_says()
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        // Who leaves each match: the other seat is left playing alone and takes first place.
        Player[] leavers = [bob, bob, alice, bob];
        var expected = new Dictionary<string, PlayerRating>();
        var options = new RoomOptions { MaxPlayers = 2, CustomProperties = Table("QuickTwoPlayer500") };
        for (var i = 0; i < leavers.Length; i++)
        {
            var winner = leavers[i] == alice ? bob : alice;
            await PlayAsync(alice, bob, leavers[i], options);
            var after = RatedMatches.Rate(
                [new SeatStanding(winner.UserId, 1), new SeatStanding(leavers[i].UserId, 0)], expected);
            foreach (var (id, rating) in after)
                expected[id] = rating;

            // Written before the departure reached the winner's device.
            var (a, b) = (await RatingAsync(alice, "quick"), await RatingAsync(bob, "quick"));
            Assert.True(Math.Round(expected[alice.UserId].Rating) == a.Rating, $"match {i}: alice {a.Rating}");
            Assert.True(Math.Round(expected[bob.UserId].Rating) == b.Rating, $"match {i}: bob {b.Rating}");
            Assert.Equal(i + 1, a.Matches);
            Assert.True(winner == alice ? a.LastChange > 0 && b.LastChange < 0 : a.LastChange < 0 && b.LastChange > 0,
                $"match {i}");
        }

        // The quick variant's alone: the others never moved.
        Assert.All((await OwnAsync(alice)).Where(r => r.Variant != "quick"), r => Assert.Equal(0, r.Matches));
    }

    public static TheoryData<string, Dictionary<string, EventContent>, bool, bool> Unrated => new()
    {
        // what, room properties, visible, private start
        {
            "a private room, whose members came by its code",
            new Dictionary<string, EventContent> { ["fd"] = EventContent.Of(1), ["pc"] = EventContent.Of(500) },
            false, true
        },
        { "a private start in a listed room", Table("ClassicTwoPlayer500"), true, true },
        { "a hidden table joined by its name", Table("ClassicTwoPlayer500"), false, false },
        { "rolls the devices report themselves", Table("ClassicTwoPlayer500", fairDice: false), true, false },
        { "a table without a matching key", new Dictionary<string, EventContent> { ["fd"] = EventContent.Of(1) },
            true, false },
    };

    [Theory]
    [MemberData(nameof(Unrated))]
    public async Task A_match_that_does_not_count_rates_nobody(string what, Dictionary<string, EventContent> properties,
        bool visible, bool privateStart)
    {
        await using var alice = await Player.ConnectAsync(fixture.Server);
        await using var bob = await Player.ConnectAsync(fixture.Server);
        await PlayAsync(alice, bob, bob,
            new RoomOptions { MaxPlayers = 2, IsVisible = visible, CustomProperties = properties }, privateStart);
        foreach (var player in new[] { alice, bob })
            Assert.True((await OwnAsync(player)).All(r => r.Matches == 0 && r.Rating == 1500), what);
    }

    [Fact]
    public async Task Ratings_outlive_a_restart_and_a_replayed_end_changes_nothing()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvella-ratings-").FullName;
        try
        {
            string aliceId, bobId;
            OwnRating before;
            await using (var server = await ServerInstance.StartAsync(dataDir: dataDir))
            {
                await using var alice = await Player.ConnectAsync(server);
                await using var bob = await Player.ConnectAsync(server);
                (aliceId, bobId) = (alice.UserId, bob.UserId);
                await PlayAsync(alice, bob, alice,
                    new RoomOptions { MaxPlayers = 2, CustomProperties = Table("MasterTwoPlayer500") });
                before = (await server.Get<RatingBook>().OwnAsync(bobId)).Single(r => r.Variant == "master");
                Assert.Equal(1, before.Matches);
                server.Get<Database>().ReleasePool();
            }

            await using var restarted = await ServerInstance.StartAsync(dataDir: dataDir);
            var book = restarted.Get<RatingBook>();
            Assert.Equal(before, (await book.OwnAsync(bobId)).Single(r => r.Variant == "master"));
            // The match's end recorded again under its id, as a retry after the restart would: nothing moves.
            await using (var connection = await restarted.Get<Database>().OpenAsync())
            {
                var matchId = await connection.QuerySingleAsync<string>("SELECT id FROM rated_matches");
                Assert.False(await book.RecordMatchAsync(matchId, MyGameMode.Master,
                    [new SeatStanding(bobId, 1), new SeatStanding(aliceId, 0)]));
            }

            Assert.Equal(before, (await book.OwnAsync(bobId)).Single(r => r.Variant == "master"));
            restarted.Get<Database>().ReleasePool();
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
                // A handle the system still holds; the temporary folder is cleaned up later.
            }
        }
    }
}
