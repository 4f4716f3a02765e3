/*
 * Starts a server that allows three analytics posts per account and minute, and checks that the
 * fourth is refused while other requests still pass. It needs a server of its own because the
 * limit is a start-up setting.
 */
using System.Net;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Analytics;

public sealed class AnalyticsRateLimitTests
{
    [Fact]
    public async Task A_player_posting_too_often_is_refused_without_losing_other_requests()
    {
        await using var server = await ServerInstance.StartAsync(new Dictionary<string, string>
        {
            ["Limits:AnalyticsPostsPerAccountPerMinute"] = "3",
        });
        using var http = server.CreateClient();
        var api = new Api(http);
        await api.GuestAsync();
        var body = new { events = new[] { new { name = "Guest" } } };
        for (var i = 0; i < 3; i++)
            await api.OkAsync("analytics/events", body);

        Assert.Equal("TooManyRequests", await api.CodeAsync("analytics/events", body, HttpStatusCode.TooManyRequests));
        // The profile is not held back by the analytics limit.
        await api.OkAsync("user-data/get", new { playFabId = api.PlayFabId });
        // The second guest uses the same HttpClient, so its success shows that posts are counted
        // by account and not by connection.
        var other = new Api(http);
        await other.GuestAsync();
        await other.OkAsync("analytics/events", body);
    }
}
