using System.Globalization;
using Korvella.Rules;
using Korvella.Rules.Ratings;
using Korvella.Server.Backend;

namespace Korvella.Server.Ratings;

/// <summary>
/// The backend's rating reads: the caller's own ratings, and a variant's leaderboard, whole or among the caller
/// and its friends, a page at a time. Only the server writes ratings (when a rated match ends).
/// </summary>
public static class RatingEndpoints
{
    public const int DefaultPageSize = 20;
    public const int MaxPageSize = 50;

    /// <summary>The last page asked for: a board is read from its top, and no player pages this far.</summary>
    public const int MaxPage = 10_000;

    public static readonly ApiError UnknownVariant =
        new(400, "UnknownVariant", "There is no leaderboard for that variant (classic, master or quick)");

    public static readonly ApiError InvalidPage =
        new(400, "InvalidPage", $"The page must be a whole number from 0 to {MaxPage}");

    public static readonly ApiError InvalidPageSize =
        new(400, "InvalidPageSize", $"The page size must be a whole number from 1 to {MaxPageSize}");

    public sealed record OwnRatingsReply(IReadOnlyList<OwnRating> Ratings);

    public static void Map(WebApplication app)
    {
        var signedIn = app.MapGroup("/backend").AddEndpointFilter(BackendEndpoints.RequireTitle)
            .AddEndpointFilter(BackendEndpoints.RequireTicket);
        signedIn.MapGet("/ratings", Own);
        signedIn.MapGet("/leaderboard/{variant}", Global);
        signedIn.MapGet("/leaderboard/{variant}/friends", AmongFriends);
    }

    private static async Task<IResult> Own(HttpContext http, RatingBook book) =>
        Results.Ok(new OwnRatingsReply(await book.OwnAsync(BackendEndpoints.CurrentAccount(http))));

    private static async Task<IResult> Global(string variant, HttpContext http, RatingBook book)
    {
        if (Read(variant, http, out var mode, out var page, out var size) is { } refusal)
            return refusal.ToResult();
        return Results.Ok(await book.PageAsync(mode, page, size));
    }

    private static async Task<IResult> AmongFriends(string variant, HttpContext http, RatingBook book,
        AccountStore accounts)
    {
        if (Read(variant, http, out var mode, out var page, out var size) is { } refusal)
            return refusal.ToResult();
        var me = BackendEndpoints.CurrentAccount(http);
        var friends = await accounts.GetFriendsAsync(me, includeSocialFriends: true);
        var among = friends.Select(f => f.FriendPlayFabId).Append(me).ToHashSet(StringComparer.Ordinal);
        return Results.Ok(await book.PageAsync(mode, page, size, among));
    }

    /// <summary>The variant and the page asked for, or why they cannot be served.</summary>
    private static ApiError? Read(string variant, HttpContext http, out MyGameMode mode, out int page, out int size)
    {
        page = 0;
        size = DefaultPageSize;
        if (!RatingVariants.TryRead(variant, out mode))
            return UnknownVariant;
        var query = http.Request.Query;
        if (query.TryGetValue("page", out var pageText)
            && (pageText.Count != 1 || !int.TryParse(pageText[0], NumberStyles.None, CultureInfo.InvariantCulture,
                out page) || page > MaxPage))
            return InvalidPage;
        if (query.TryGetValue("size", out var sizeText)
            && (sizeText.Count != 1 || !int.TryParse(sizeText[0], NumberStyles.None, CultureInfo.InvariantCulture,
                out size) || size is < 1 or > MaxPageSize))
            return InvalidPageSize;
        return null;
    }
}
