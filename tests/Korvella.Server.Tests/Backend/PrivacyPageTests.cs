/*
 * Fetches the privacy page through a server's own HTTP client and checks its type, its wording and
 * the times it states. The tests share the fixture's server, except the one on times, which starts
 * its own because its settings differ. Get does the fetching for them and returns the response
 * with its body already read as text.
 */
using System.Net;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Backend;

/// <summary>The privacy page the game's notice links to, served by every Korvella server.</summary>
public sealed class PrivacyPageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The response outlives the client that made it. That works because GetAsync buffers the whole
    /// body by default before it returns.
    /// </summary>
    private static async Task<(HttpResponseMessage Response, string Text)> Get(ServerInstance server)
    {
        using var client = server.CreateClient();
        var response = await client.GetAsync("privacy");
        return (response, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_page_is_plain_html_that_a_browser_opens_without_any_login()
    {
        var (response, text) = await Get(fixture.Server);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // Leading white space is tolerated, but nothing else may come before the doctype.
        Assert.StartsWith("<!DOCTYPE html>", text.TrimStart());
        Assert.DoesNotContain("<script", text, StringComparison.OrdinalIgnoreCase);
    }

    public static TheoryData<string> Sections => new()
    {
        "account id", "password", "player name", "avatar", "coins", "purchases", "friends", "Match records",
        "Usage events", "accepted the notice", "For how long", "Having it deleted", "Log out",
        "<code>server</code> folder",
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public async Task The_page_says_what_is_kept_for_how_long_and_how_it_is_deleted(string part)
    {
        var (_, text) = await Get(fixture.Server);

        Assert.Contains(part, text);
    }

    [Fact]
    public async Task The_times_on_the_page_are_the_servers_own_settings()
    {
        // Values unlike one another show which setting feeds which line: 30.00:00:00 is
        // days.hours:minutes:seconds, so it must read as 30 days.
        await using var server = await ServerInstance.StartAsync(new Dictionary<string, string>
        {
            ["Limits:AnalyticsRetention"] = "30.00:00:00",
            ["SessionTicketLifetime"] = "2.00:00:00",
            ["ResetLinkLifetime"] = "00:30:00",
        });

        var (_, text) = await Get(server);

        Assert.Contains("Usage events: 30 days", text);
        Assert.Contains("Session tickets: 2 days", text);
        Assert.Contains("a password link: 30 minutes", text);
    }
}
