using System.Globalization;
using Dapper;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tests.Realtime;

namespace Korvella.Server.Tests.Monitoring;

/// <summary>
/// <c>/metrics</c> read over HTTP from a real server after players did things over real sockets: the counters
/// of what they did have moved, and the endpoint answers nobody who came through a proxy.
/// </summary>
public sealed class MetricsEndpointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerInstance Server => fixture.Server;

    [Fact]
    public async Task A_short_match_moves_the_room_socket_referee_lookup_and_request_metrics()
    {
        await using var alice = await Player.ConnectAsync(Server);
        await using var bob = await Player.ConnectAsync(Server);
        var name = "metrics-" + Player.NewId();
        await alice.Client.CreateRoomAsync(name, new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of("ClassicTwoPlayer500"),
                ["bt"] = EventContent.Of(BotScript.Generate(new Random(3), 20f)),
                ["fp"] = EventContent.Of(0),
            },
        });
        await bob.Client.JoinRoomAsync(name);
        await alice.Until(() => alice.Client.Members.Count == 2, "bob");

        // Refused by the room: a start from a member that is not the master.
        await bob.Read(() => bob.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await bob.Until(() => bob.Log.Any(l => l.Contains("NotAllowedNow", StringComparison.Ordinal)), "the refusal");
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.StartGame), "the start");
        // Relayed: a chat phrase; refused by the referee: a roll that is none.
        await alice.Read(() => alice.Client.RaiseEvent(175, EventContent.Of("Well played;" + alice.UserId), true));
        await bob.Until(() => bob.Events.Any(e => e.Code == 175), "the phrase");
        await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("not a roll"), true));
        await alice.Until(() => alice.Log.Any(l => l.Contains("EventRefused", StringComparison.Ordinal)), "the referee");
        // A join by a guessed code.
        await using var guesser = await Player.ConnectAsync(Server);
        await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync("guess" + Player.NewId()));
        using var http = Server.CreateClient();
        (await http.GetAsync("health")).EnsureSuccessStatusCode();

        var metrics = await ScrapeAsync(http);

        Assert.True(metrics.Sum("korvella_realtime_events_relayed_total") >= 2, "relayed: the start and the phrase");
        Assert.True(metrics.Sum("korvella_realtime_events_refused_total", "code=\"3\"") >= 1);
        Assert.True(metrics.Sum("korvella_referee_refused_total", "code=\"50\"") >= 1);
        Assert.True(metrics.Sum("korvella_realtime_lookups_missed_total") >= 1);
        Assert.True(metrics.Sum("korvella_realtime_connections", "endpoint=\"realtime\"") >= 3);
        Assert.True(metrics.Sum("korvella_realtime_rooms") >= 1);
        Assert.True(metrics.Sum("korvella_realtime_matches") >= 1);
        Assert.True(metrics.Sum("http_server_request_duration_seconds_count", "http_route=\"/health\"") >= 1);
    }

    [Fact]
    public async Task A_database_error_is_counted_once_and_a_row_that_is_there_already_is_not()
    {
        using var http = Server.CreateClient();
        var before = (await ScrapeAsync(http)).Sum("korvella_storage_errors_total");
        await using (var connection = await Server.Get<Database>().OpenAsync())
        {
            await connection.ExecuteAsync("CREATE TEMP TABLE metrics_probe (id INTEGER PRIMARY KEY)");
            await connection.ExecuteAsync("INSERT INTO metrics_probe (id) VALUES (1)");
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() =>
                connection.ExecuteAsync("INSERT INTO metrics_probe (id) VALUES (1)"));
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() =>
                connection.ExecuteAsync("SELECT * FROM metrics_no_such_table"));
        }

        Assert.Equal(before + 1, (await ScrapeAsync(http)).Sum("korvella_storage_errors_total"));
    }

    [Theory]
    [InlineData("X-Forwarded-For", "203.0.113.9")]
    [InlineData("Forwarded", "for=203.0.113.9")]
    public async Task A_scrape_that_came_through_a_proxy_finds_no_such_address(string header, string value)
    {
        using var http = Server.CreateClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
        request.Headers.Add(header, value);
        using var answer = await http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, answer.StatusCode);
        Assert.DoesNotContain("korvella_", await answer.Content.ReadAsStringAsync());
    }

    private static async Task<Scrape> ScrapeAsync(HttpClient http)
    {
        using var answer = await http.GetAsync("metrics");
        answer.EnsureSuccessStatusCode();
        return new Scrape(await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The Prometheus text format, read as far as a test needs: a series' value by name and a label.</summary>
    private sealed class Scrape(string text)
    {
        public double Sum(string name, string? label = null)
        {
            var sum = 0.0;
            foreach (var line in text.Split('\n'))
            {
                if (line.StartsWith('#') || !(line.StartsWith(name + "{", StringComparison.Ordinal)
                                              || line.StartsWith(name + " ", StringComparison.Ordinal)))
                    continue;
                if (label is not null && !line.Contains(label, StringComparison.Ordinal))
                    continue;
                var parts = line.TrimEnd().Split(' ');
                // "name{labels} value" or "name{labels} value timestamp"
                var value = parts.Length >= 3 && !parts[^2].EndsWith('}') ? parts[^2] : parts[^1];
                sum += double.Parse(value, CultureInfo.InvariantCulture);
            }

            return sum;
        }
    }
}
