/*
 * Reads the signed-in account's match list and replays through the shared SendAsync, and turns a
 * reply with missing fields into an InvalidResponse fault before a caller sees it.
 */
using System.Globalization;

namespace Korvella.Platform.Backend;

public sealed partial class BackendClient : IMatchHistory
{
    public async Task<MatchHistoryPage> GetMatchHistoryAsync(int page, int size,
        CancellationToken cancellationToken = default)
    {
        var path = string.Create(CultureInfo.InvariantCulture, $"backend/history?page={page}&size={size}");
        var reply = await SendAsync<HistoryReply>(HttpMethod.Get, path, null, true, cancellationToken);
        // JSON can leave these null, so a missing list, a null entry, or one without Id or Seats
        // is refused; an empty list passes.
        if (reply.Matches is not { } matches || matches.Any(m => m?.Id is null || m.Seats is null))
            throw Invalid("the history reply is incomplete");
        return new MatchHistoryPage(matches, reply.Page, reply.More);
    }

    public async Task<string> GetReplayAsync(string matchId, CancellationToken cancellationToken = default)
    {
        // Escaping keeps the id inside one path segment: "a/b" is sent as "a%2Fb".
        var reply = await SendAsync<ReplayReply>(HttpMethod.Get,
            "backend/history/" + Uri.EscapeDataString(matchId) + "/replay", null, true, cancellationToken);
        return reply.Replay ?? throw Invalid("the replay reply has no replay");
    }

    private sealed record HistoryReply(List<MatchHistoryEntry>? Matches, int Page, bool More);

    private sealed record ReplayReply(string? Id, string? Replay);
}
