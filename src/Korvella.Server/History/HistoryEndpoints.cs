using System.Globalization;
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.History;

/// <summary>
/// The backend's history requests: a player's own matches, a page at a time, newest first, and the replay of a
/// match the player sat in. No one reads another player's matches: a match the caller did not sit in is not
/// found.
/// </summary>
public static class HistoryEndpoints
{
    public const int DefaultPageSize = 20;

    public sealed record HistoryReply(IReadOnlyList<HistoryEntry> Matches, int Page, bool More);

    public sealed record ReplayReply(string Id, string Replay);

    public static void Map(WebApplication app)
    {
        var signedIn = app.MapGroup("/backend").AddEndpointFilter(BackendEndpoints.RequireTitle)
            .AddEndpointFilter(BackendEndpoints.RequireTicket);
        signedIn.MapGet("/history", GetHistory);
        signedIn.MapGet("/history/{matchId}/replay", GetReplay);
    }

    private static async Task<IResult> GetHistory(HttpContext http, MatchHistory history,
        IOptions<ServerSettings> settings)
    {
        var query = http.Request.Query;
        var most = Math.Max(1, settings.Value.History.MaxPageSize);
        if (!TryNumber(query["page"], 0, 0, 100_000, out var page) || !TryNumber(query["size"],
                Math.Min(DefaultPageSize, most), 1, most, out var size))
            return BackendErrors.InvalidPage.ToResult();
        var (matches, more) = await history.PageAsync(BackendEndpoints.CurrentAccount(http), page, size);
        return Results.Ok(new HistoryReply(matches, page, more));
    }

    private static async Task<IResult> GetReplay(string matchId, HttpContext http, MatchHistory history)
    {
        // Ids are 32 hexadecimal digits; anything else names no match.
        if (matchId.Length != 32 || !matchId.All(char.IsAsciiHexDigitLower))
            return BackendErrors.MatchNotFound.ToResult();
        var replay = await history.ReplayAsync(BackendEndpoints.CurrentAccount(http), matchId);
        return replay is null ? BackendErrors.MatchNotFound.ToResult() : Results.Ok(new ReplayReply(matchId, replay));
    }

    /// <summary>A query number: absent gives the default; present, it must be one decimal number in range.</summary>
    private static bool TryNumber(Microsoft.Extensions.Primitives.StringValues values, int fallback, int low, int high,
        out int number)
    {
        number = fallback;
        if (values.Count == 0)
            return true;
        return values.Count == 1 && values[0] is { Length: > 0 and <= 9 } text && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && number >= low && number <= high;
    }
}
