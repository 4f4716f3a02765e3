/*
 * Posts analytics events to a running server and then reads the AnalyticsStore directly, so a test
 * sees what was really kept and not only what the reply says. Valid events go through the game's
 * own BackendClient, refused ones through the Api helper or a hand-built request. Derived classes
 * choose the database by the fixture they pass in. Each test signs in as a new guest, which keeps
 * its stored rows apart from those of other tests on the same server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;
using Korvella.Server.Analytics;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Analytics;

/// <summary>The analytics endpoint over real HTTP, once on SQLite and once on PostgreSQL (when configured).</summary>
public abstract class AnalyticsApiTests(ServerFixture fixture) : IDisposable
{
    private const string Path = "analytics/events";
    /// <summary>
    /// Field initialisers run before a test can skip itself, so fixture.Server must not be touched
    /// when there is no database. The plain client is there only so that Dispose has something to
    /// close.
    /// </summary>
    private readonly HttpClient _http = fixture.Available ? fixture.Server.CreateClient() : new HttpClient();

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Must be the first call of a test: everything after it relies on fixture.Server.
    /// </summary>
    private void SkipWithoutServer() => Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");

    private Task<IReadOnlyList<StoredAnalyticsEvent>> StoredAsync(string account) =>
        fixture.Server.Get<AnalyticsStore>().ForAccountAsync(account);

    [SkippableFact]
    public async Task The_game_clients_events_are_stored_for_the_signed_in_player_with_their_kinds()
    {
        SkipWithoutServer();
        // The real client is used here so that its way of writing events is tested together with
        // the server's way of reading them.
        using var client = new BackendClient(new BackendClientOptions
            { BaseAddress = fixture.Server.BaseAddress, TitleId = "4B7E" });
        var login = await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), true);
        var at = DateTimeOffset.FromUnixTimeMilliseconds(1_766_500_000_000);
        await client.UploadEventsAsync(
        [
            new AnalyticsEvent("Login_as_Gustt", at, [AnalyticsParameter.Real("Player_logged_in", 0.4f)]),
            new AnalyticsEvent("Guest", at, [AnalyticsParameter.Whole("Welcome_guest", 0)]),
            new AnalyticsEvent("Player_has_entered_Ludoscreen", at,
                [AnalyticsParameter.Text("Frost_charges_left", "Enetred")]),
        ]);

        var stored = await StoredAsync(login.PlayFabId);
        Assert.Equal(["Login_as_Gustt", "Guest", "Player_has_entered_Ludoscreen"], stored.Select(e => e.Name));
        // The 0.4f was widened to a double on its way, which shows the float's nearest value,
        // 0.4000000059604645. The comparison is on the exact JSON text, so a change of number
        // formatting on either side fails here.
        Assert.Equal("""{"Player_logged_in":0.4000000059604645}""", stored[0].Parameters);
        Assert.Equal("""{"Welcome_guest":0}""", stored[1].Parameters);
        Assert.Equal("""{"Frost_charges_left":"Enetred"}""", stored[2].Parameters);
        // The stored time is the client's own, in Unix milliseconds, and not the moment of
        // arrival.
        Assert.All(stored, e => Assert.Equal(at.ToUnixTimeMilliseconds(), e.ClientTime));
    }

    [SkippableFact]
    public async Task Events_without_a_live_session_ticket_or_with_another_title_are_refused_and_not_stored()
    {
        SkipWithoutServer();
        var api = new Api(_http);
        var me = await api.GuestAsync();
        var body = new { events = new[] { new { name = "Guest", @params = new { Welcome_guest = 0 } } } };

        var (noTicket, json) = await api.PostAsync(Path, body, ticket: "");
        Assert.Equal(HttpStatusCode.Unauthorized, noTicket);
        Assert.Equal("NotAuthenticated", json.GetProperty("code").GetString());
        var (forged, _) = await api.PostAsync(Path, body, ticket: "not-a-ticket");
        Assert.Equal(HttpStatusCode.Unauthorized, forged);
        var (otherTitle, _) = await api.PostAsync(Path, body, titleId: "FFFF");
        Assert.Equal(HttpStatusCode.BadRequest, otherTitle);
        // Checked before the valid post below, since that one stores a row for the same account.
        Assert.Empty(await StoredAsync(me));

        // The same body with the right ticket and title is accepted, so the refusals above came
        // from those two and not from the events.
        await api.OkAsync(Path, body);
        Assert.Single(await StoredAsync(me));
    }

    /// <summary>
    /// The 300-character value is refused as an invalid event, but the 17,000-character one as
    /// RequestTooLarge, so the size of the body is judged before its content. In the row ending in
    /// 7 the first event is valid and must still not be stored. 51 events are one row's way over
    /// the batch limit.
    /// </summary>
    public static TheoryData<string, string> BadBatches => new()
    {
        { """{"events":[{"name":"Guest","params":{"Welcome_guest":true}}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"Guest","params":{"Welcome_guest":{"a":1}}}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"Guest; DROP TABLE accounts","params":{}}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"","params":{}}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"params":{}}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"Guest","time":-5}]}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"Guest"}, 7]}""", "InvalidAnalyticsEvent" },
        { """{"events":{"name":"Guest"}}""", "InvalidAnalyticsEvent" },
        { """{"events":[{"name":"Guest","params":{"Welcome_guest":0}}""", "InvalidAnalyticsEvent" },
        { "[]", "InvalidAnalyticsEvent" },
        { "{\"events\":[{\"name\":\"Guest\",\"params\":{\"k\":\"" + new string('x', 300) + "\"}}]}",
            "InvalidAnalyticsEvent" },
        { "{\"events\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"Guest\"}", 51)) + "]}",
            "TooManyAnalyticsEvents" },
        { "{\"events\":[{\"name\":\"Guest\",\"params\":{\"k\":\"" + new string('x', 17_000) + "\"}}]}",
            "RequestTooLarge" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBatches))]
    public async Task A_malformed_or_oversized_batch_is_refused_whole_and_nothing_of_it_is_stored(string body,
        string code)
    {
        SkipWithoutServer();
        var api = new Api(_http);
        var me = await api.GuestAsync();
        // Sent as raw text because some rows are not complete JSON; title and ticket are therefore
        // added by hand, so that only the body can be the reason for the refusal.
        using var request = new HttpRequestMessage(HttpMethod.Post, "backend/" + Path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Korvella-Title", api.TitleId);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", api.Ticket);
        using var response = await _http.SendAsync(request);
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.False(response.IsSuccessStatusCode);
        Assert.Equal(code, reply.GetProperty("code").GetString());
        Assert.Empty(await StoredAsync(me));
    }
}
