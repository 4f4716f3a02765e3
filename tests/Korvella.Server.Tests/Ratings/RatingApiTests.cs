/*
 * Holds the rating tests that the database-specific subclasses inherit, each supplying its own
 * server fixture. Matches are written straight into the server's `RatingBook`, since no HTTP call
 * here records one, and the results are read back over HTTP as guest players. The server is shared
 * by the tests of a class, so boards may hold players from other tests, and assertions either
 * filter for their own players or use the friends' board. Every test starts with
 * `SkipWithoutServer`, because without a database there is no server to ask.
 */
using System.Net;
using System.Text.Json;
using Korvella.Rules;
using Korvella.Rules.Ratings;
using Korvella.Server.Ratings;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Ratings;

/// <summary>
/// Ratings over real HTTP on SQLite and on PostgreSQL: a match is rated once whatever retries it, the boards
/// page best first, the friends' board holds only the caller and its friends, and bad arguments are refused.
/// </summary>
public abstract class RatingApiTests(ServerFixture fixture) : IDisposable
{
    /// <summary>
    /// The field is initialised before a test body can skip, so it must not touch the server when
    /// the fixture is unavailable; a plain client stands in and is only disposed.
    /// </summary>
    private readonly HttpClient _http = fixture.Available ? fixture.Server.CreateClient() : new HttpClient();

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Must run before anything that uses `Book` or sends a request, as those need a running
    /// server.
    /// </summary>
    private void SkipWithoutServer() => Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");

    private RatingBook Book => fixture.Server.Get<RatingBook>();

    /// <summary>
    /// Guests share one `HttpClient`, yet each `Api` acts as its own player, so several can be used
    /// side by side in a test.
    /// </summary>
    private async Task<Api> GuestAsync()
    {
        var api = new Api(_http);
        await api.GuestAsync();
        return api;
    }

    /// <summary>
    /// Puts the path, status and body into the failure message, which a bare status comparison
    /// would not show.
    /// </summary>
    private static async Task<JsonElement> OkAsync(Api api, string path)
    {
        var (status, body) = await api.GetAsync(path);
        Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {body}");
        return body;
    }

    /// <summary>
    /// `Single` also checks the response's shape: a variant that is missing or listed twice throws.
    /// </summary>
    private static JsonElement Variant(JsonElement own, string variant) =>
        own.GetProperty("ratings").EnumerateArray().Single(r => r.GetProperty("variant").GetString() == variant);

    [SkippableFact]
    public async Task A_match_is_rated_once_however_often_its_end_is_recorded()
    {
        SkipWithoutServer();
        var (winner, loser) = (await GuestAsync(), await GuestAsync());
        var matchId = Guid.NewGuid().ToString("N");
        // The second value is the place: 1 is first, and 0 ranks below it, so the loser's change
        // must come out negative.
        SeatStanding[] standings = [new(winner.PlayFabId!, 1), new(loser.PlayFabId!, 0)];
        Assert.True(await Book.RecordMatchAsync(matchId, MyGameMode.Master, standings));
        Assert.False(await Book.RecordMatchAsync(matchId, MyGameMode.Master, standings));
        // The match id alone decides whether a match is already recorded; naming another mode
        // doesn't get it rated a second time, and the quick rating checked below stays at 1500.
        Assert.False(await Book.RecordMatchAsync(matchId, MyGameMode.Quick, standings));

        // An empty dictionary means that nobody has a rating yet, which holds for two new guests.
        // The server must therefore arrive at the same numbers as the rules called directly.
        var expected = RatedMatches.Rate(standings, new Dictionary<string, PlayerRating>());
        var mine = Variant(await OkAsync(winner, "ratings"), "master");
        Assert.Equal(Math.Round(expected[winner.PlayFabId!].Rating), mine.GetProperty("rating").GetInt64());
        Assert.Equal(1, mine.GetProperty("matches").GetInt64());
        // A newcomer starts at 1500, so the change after one match is the rounded new rating minus
        // 1500.
        Assert.Equal(Math.Round(expected[winner.PlayFabId!].Rating) - 1500, mine.GetProperty("lastChange").GetInt64());
        var theirs = Variant(await OkAsync(loser, "ratings"), "master");
        Assert.True(theirs.GetProperty("lastChange").GetInt64() < 0);
        // The other variants are untouched: a newcomer's rating, no rank.
        foreach (var other in new[] { "classic", "quick" })
        {
            var fresh = Variant(await OkAsync(winner, "ratings"), other);
            Assert.Equal(1500, fresh.GetProperty("rating").GetInt64());
            Assert.Equal(350, fresh.GetProperty("deviation").GetInt64());
            Assert.Equal(0, fresh.GetProperty("matches").GetInt64());
            Assert.Equal(JsonValueKind.Null, fresh.GetProperty("rank").ValueKind);
        }
    }

    [SkippableFact]
    public async Task The_global_board_pages_best_first_and_the_friends_board_holds_only_friends()
    {
        SkipWithoutServer();
        // A board of its own: the variant no other test here rates.
        var players = new List<Api>();
        // Seven players don't fit evenly into pages of three: if they are alone on the board, the
        // pages hold 3, 3 and 1 entries.
        for (var i = 0; i < 7; i++)
            players.Add(await GuestAsync());
        // Player 0 beats everyone, 1 beats everyone after it, and so on: one match of all seven.
        SeatStanding[] standings = [.. players.Select((p, i) => new SeatStanding(p.PlayFabId!, i + 1))];
        await Book.RecordMatchAsync(Guid.NewGuid().ToString("N"), MyGameMode.Quick, standings);

        // The player in the middle, so that one friend ranks above it and the other below.
        var me = players[3];
        var seen = new List<string>();
        long total = 0;
        for (var page = 0; ; page++)
        {
            // Reads on until a page comes back short. If the total is a multiple of three, the
            // last read is an empty page, which ends the loop as well.
            var body = await OkAsync(me, $"leaderboard/quick?page={page}&size=3");
            total = body.GetProperty("total").GetInt64();
            var entries = body.GetProperty("entries").EnumerateArray().ToList();
            Assert.True(entries.Count <= 3);
            // Ranks continue across pages: the first entry of page 2 is 2 * 3 + 0 + 1 = 7.
            for (var k = 0; k < entries.Count; k++)
                Assert.Equal(page * 3 + k + 1, entries[k].GetProperty("rank").GetInt64());
            seen.AddRange(entries.Select(e => e.GetProperty("playFabId").GetString()!));
            if (entries.Count < 3)
                break;
        }

        // Together with the order check below, this shows that paging neither dropped nor repeated
        // a row.
        Assert.Equal(total, seen.Count);
        // Drops players that other tests may have put on the board but keeps the board's order,
        // which must equal the finishing order.
        var ours = seen.Where(id => players.Any(p => p.PlayFabId == id)).ToList();
        Assert.Equal(players.Select(p => p.PlayFabId!), ours);

        // The friends' board: the caller and the two it added, ranked among themselves.
        await me.OkAsync("friends/add", new { friendPlayFabId = players[5].PlayFabId });
        // The weaker friend was added first, so the expected order 1, 3, 5 can only come from the
        // ratings and not from the order of adding.
        await me.OkAsync("friends/add", new { friendPlayFabId = players[1].PlayFabId });
        var friends = await OkAsync(me, "leaderboard/quick/friends?page=0&size=50");
        Assert.Equal(3, friends.GetProperty("total").GetInt64());
        Assert.Equal(new[] { players[1].PlayFabId, players[3].PlayFabId, players[5].PlayFabId },
            friends.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playFabId").GetString()));
        Assert.Equal(new long[] { 1, 2, 3 },
            friends.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));
        // With two entries a page, page 1 begins at the third of the three, which is player 5.
        var second = await OkAsync(me, "leaderboard/quick/friends?page=1&size=2");
        Assert.Equal(players[5].PlayFabId, second.GetProperty("entries")[0].GetProperty("playFabId").GetString());

        // One's own rank is its place on the global board.
        var own = Variant(await OkAsync(me, "ratings"), "quick");
        // The index counts from zero and ranks from one. `seen` holds the whole board, other
        // tests' players included, so the position is the global one.
        Assert.Equal(seen.IndexOf(me.PlayFabId!) + 1, own.GetProperty("rank").GetInt64());
    }

    [SkippableFact]
    public async Task The_board_shows_the_name_players_see()
    {
        SkipWithoutServer();
        var (named, other) = (await GuestAsync(), await GuestAsync());
        // The name on the board is taken from the player's public PlayerName entry.
        await named.OkAsync("user-data/update",
            new { data = new Dictionary<string, string> { ["PlayerName"] = "Mira" }, permission = "Public" });
        await Book.RecordMatchAsync(Guid.NewGuid().ToString("N"), MyGameMode.Classic,
            [new SeatStanding(named.PlayFabId!, 1), new SeatStanding(other.PlayFabId!, 2)]);
        // The friends' board holds just these two, so neither can be pushed off the first page by
        // players from other tests.
        await named.OkAsync("friends/add", new { friendPlayFabId = other.PlayFabId });
        var board = await OkAsync(named, "leaderboard/classic/friends");
        var names = board.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("playFabId").GetString()!, e => e.GetProperty("name").GetString());
        Assert.Equal("Mira", names[named.PlayFabId!]);
        // The other player never set a name, and the board must still show something for it.
        Assert.False(string.IsNullOrEmpty(names[other.PlayFabId!]));
    }

    /// <summary>
    /// Each row holds the path, the expected error code and the reason shown on failure. The bounds
    /// are tested just outside: page 10001, and sizes 0 and 51. The encoded variant decodes to a
    /// quote followed by SQL and must be refused as an unknown name.
    /// </summary>
    public static TheoryData<string, string, string> BadReads => new()
    {
        { "leaderboard/chess", "UnknownVariant", "no such variant" },
        { "leaderboard/Classic", "UnknownVariant", "names are lower case" },
        { "leaderboard/classic%27%20OR%201=1--", "UnknownVariant", "SQL in the variant" },
        { "leaderboard/classic/friends?page=-1", "InvalidPage", "a negative page" },
        { "leaderboard/classic?page=abc", "InvalidPage", "a page that is no number" },
        { "leaderboard/classic?page=99999999999", "InvalidPage", "a page past any number" },
        { "leaderboard/classic?page=10001", "InvalidPage", "a page past the last one served" },
        { "leaderboard/classic?page=1&page=2", "InvalidPage", "two pages" },
        { "leaderboard/classic?size=0", "InvalidPageSize", "an empty page" },
        { "leaderboard/quick?size=51", "InvalidPageSize", "a page past the cap" },
        { "leaderboard/master/friends?size=1.5", "InvalidPageSize", "a size that is no whole number" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadReads))]
    public async Task A_bad_variant_or_page_is_refused_with_400(string path, string code, string what)
    {
        SkipWithoutServer();
        var api = await GuestAsync();
        var (status, body) = await api.GetAsync(path);
        Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {(int)status}");
        Assert.Equal(code, body.GetProperty("code").GetString());
    }

    [SkippableFact]
    public async Task The_reads_need_the_title_and_a_live_ticket()
    {
        SkipWithoutServer();
        var api = await GuestAsync();
        foreach (var path in new[] { "ratings", "leaderboard/classic", "leaderboard/classic/friends" })
        {
            // One credential is wrong at a time, so the status tells which check refused: a bad
            // ticket gives 401 and a wrong title 400.
            Assert.Equal(HttpStatusCode.Unauthorized, (await api.GetAsync(path, ticket: "not-a-ticket")).Status);
            Assert.Equal(HttpStatusCode.BadRequest, (await api.GetAsync(path, titleId: "FFFF")).Status);
        }
    }
}
