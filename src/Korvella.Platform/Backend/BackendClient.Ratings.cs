/*
 * Reads the signed-in account's ratings and leaderboard pages as GET requests through SendAsync,
 * refusing a reply that lacks its list.
 */
using System.Globalization;

namespace Korvella.Platform.Backend;

public sealed partial class BackendClient
{
    public async Task<IReadOnlyList<BackendRating>> GetOwnRatingsAsync(CancellationToken cancellationToken = default)
    {
        var reply = await SendAsync<RatingsReply>(HttpMethod.Get, "backend/ratings", null, true, cancellationToken);
        return reply.Ratings ?? throw Invalid("the ratings reply has no ratings");
    }

    public async Task<BackendLeaderboard> GetLeaderboardAsync(string variant, bool friendsOnly, int page, int size,
        CancellationToken cancellationToken = default)
    {
        // The variant is escaped into one path segment and the numbers ignore the system culture:
        // ("quick", true, 0, 20) gives backend/leaderboard/quick/friends?page=0&size=20.
        var path = "backend/leaderboard/" + Uri.EscapeDataString(variant) + (friendsOnly ? "/friends" : "")
            + "?page=" + page.ToString(CultureInfo.InvariantCulture)
            + "&size=" + size.ToString(CultureInfo.InvariantCulture);
        var reply = await SendAsync<BackendLeaderboard>(HttpMethod.Get, path, null, true, cancellationToken);
        // A missing list is refused, but an empty one is a valid page.
        return reply.Entries is null ? throw Invalid("the leaderboard reply has no entries") : reply;
    }

    private sealed record RatingsReply(List<BackendRating>? Ratings);
}
