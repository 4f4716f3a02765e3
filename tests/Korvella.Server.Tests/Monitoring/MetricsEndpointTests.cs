using System.Globalization;
using Dapper;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tests.Realtime;

namespace Korvella.Server.Tests.Monitoring;

/// <summary>
/// <c>/metrics</c> read over HTTP from a real server in a process of its own (the meters and the database
/// errors a process counts are its own: servers sharing the test process would count each other's) after
/// players did things over real sockets: the counters of what they did have moved, and the endpoint
/// answers nobody who came through a proxy.
/// </summary>
public sealed class MetricsEndpointTests
{
    private const string ApplicationId = "3f6c2a1e-8b4d-4e7a-9c15-2d0b7e6f4a91";

    [Fact]
    public async Task A_short_match_moves_the_room_socket_referee_lookup_and_request_metrics()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvella-metrics-").FullName;
        try
        {
            using var server = await ServerProcess.StartAsync(dataDir);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            await using var alice = await ConnectAsync(http, server.BaseAddress);
            await using var bob = await ConnectAsync(http, server.BaseAddress);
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
            await alice.Until(() => alice.Log.Any(l => l.Contains("EventRefused", StringComparison.Ordinal)),
                "the referee");
            // A join by a guessed code.
            await using var guesser = await ConnectAsync(http, server.BaseAddress);
            await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync("guess" + Player.NewId()));

            var metrics = await ScrapeAsync(http);

            Assert.Equal(2, metrics.Sum("korvella_realtime_events_relayed_total")); // the start and the phrase
            Assert.Equal(1, metrics.Sum("korvella_realtime_events_refused_total", "code=\"3\""));
            Assert.Equal(1, metrics.Sum("korvella_referee_refused_total", "code=\"50\""));
            Assert.Equal(1, metrics.Sum("korvella_realtime_lookups_missed_total"));
            Assert.Equal(0, metrics.Sum("korvella_realtime_lookups_throttled_total"));
            Assert.Equal(3, metrics.Sum("korvella_realtime_connections", "endpoint=\"realtime\""));
            Assert.Equal(1, metrics.Sum("korvella_realtime_rooms"));
            Assert.Equal(1, metrics.Sum("korvella_realtime_matches"));
            Assert.Equal(0, metrics.Sum("korvella_storage_errors_total"));
            // Three guests and three tokens from the backend, by route.
            Assert.Equal(3, metrics.Sum("http_server_request_duration_seconds_count",
                "http_route=\"/backend/login/custom-id\""));
            Assert.Equal(3, metrics.Sum("http_server_request_duration_seconds_count",
                "http_route=\"/backend/realtime-token\""));
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    [SkippableFact]
    public async Task A_database_that_fails_the_backend_is_counted_as_storage_errors()
    {
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        await using var database = await TestDatabase.CreateAsync();
        var dataDir = Directory.CreateTempSubdirectory("korvella-metrics-").FullName;
        try
        {
            using var server = await ServerProcess.StartAsync(dataDir, database.ConnectionString);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            await new Api(http).GuestAsync();
            Assert.Equal(0, (await ScrapeAsync(http)).Sum("korvella_storage_errors_total", "database=\"postgres\""));

            await using (var connection = new Npgsql.NpgsqlConnection(database.ConnectionString))
            {
                await connection.OpenAsync();
                await connection.ExecuteAsync("ALTER TABLE accounts RENAME TO accounts_elsewhere");
            }

            var (status, _) = await new Api(http).PostAsync("login/custom-id",
                new { customId = Guid.NewGuid().ToString(), createAccount = true });
            Assert.True((int)status >= 500, $"the login answered {status}");
            Assert.True((await ScrapeAsync(http)).Sum("korvella_storage_errors_total", "database=\"postgres\"") >= 1);
        }
        finally
        {
            TryDelete(dataDir);
        }
    }

    [Theory]
    [InlineData("X-Forwarded-For", "203.0.113.9")]
    [InlineData("Forwarded", "for=203.0.113.9")]
    public async Task A_scrape_that_came_through_a_proxy_finds_no_such_address(string header, string value)
    {
        await using var server = await ServerInstance.StartAsync();
        using var http = server.CreateClient();
        (await http.GetAsync("metrics")).EnsureSuccessStatusCode();
        using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
        request.Headers.Add(header, value);
        using var answer = await http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, answer.StatusCode);
        Assert.DoesNotContain("korvella_", await answer.Content.ReadAsStringAsync());
    }

    /// <summary>A new guest of a server in another process, connected with the token its backend gave.</summary>
    private static async Task<Player> ConnectAsync(HttpClient http, Uri server)
    {
        var api = new Api(http);
        var id = await api.GuestAsync();
        var token = (await api.OkAsync("realtime-token", new { applicationId = ApplicationId }))
            .GetProperty("token").GetString()!;
        return await Player.ConnectAsync(server, ApplicationId, id, token);
    }

    private static void TryDelete(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // Cleaned up by the system in time.
        }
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
