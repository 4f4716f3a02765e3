/*
 * Serves the JSON graph API that apps call with a bearer token. Each route runs inside WithGrant,
 * which turns the Authorization header into a SocialGrant or answers 401, so the handlers only
 * ever see a valid grant. Reads go through SplitFields, which cuts up the fields parameter, and
 * Describe, which builds one member's object or refuses the whole set. Writes clean and check
 * their JSON body before the store is changed. The class holds no state; everything lasting is in
 * SocialStore.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Social;

/// <summary>
/// The graph API an app reads with an access token (<c>Authorization: Bearer</c>): <c>me</c> with the
/// fields id, name, email and picture (sized with <c>picture.width(W).height(H)</c>), <c>me/friends</c>
/// (friends who play), <c>me/invitable_friends</c> (friends who do not yet), and the writes
/// <c>me/apprequests</c>, <c>me/feed</c> and <c>app/activities</c>.
/// </summary>
public static partial class SocialGraph
{
    public const string Prefix = "/social/graph";

    public static void Map(WebApplication app)
    {
        app.MapGet(Prefix + "/{**path}", Read);
        app.MapPost(Prefix + "/me/apprequests", SendAppRequest);
        app.MapPost(Prefix + "/me/feed", ShareLink);
        // An app reports its start; nothing is kept but the check that the token is good.
        app.MapPost(Prefix + "/app/activities", (HttpContext http, SocialStore store) =>
            WithGrant(http, store, _ => Task.FromResult(Results.Ok(new { success = true }))));
    }

    /// <summary>
    /// Both members are nullable because a JSON body may leave them out; SendAppRequest turns a
    /// missing one into an empty value and then refuses it.
    /// </summary>
    public sealed record AppRequestBody(IReadOnlyList<string>? To, string? Message);

    public sealed record ShareBody(string? Link, string? Title, string? Description);

    /// <summary>
    /// Builds the error object shared by all graph answers: the HTTP status goes on the response,
    /// while the code and message travel in the body.
    /// </summary>
    private static IResult GraphError(int status, int code, string message) =>
        Results.Json(new { error = new { message, type = "GraphMethodException", code } }, statusCode: status);

    /// <summary>
    /// Runs the handler only after the token has been found. A missing header reads as an empty
    /// string and so fails the prefix test. The limit of 200 characters counts the "Bearer " prefix
    /// too and is applied before the store is asked.
    /// </summary>
    private static async Task<IResult> WithGrant(HttpContext http, SocialStore store,
        Func<SocialGrant, Task<IResult>> then)
    {
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) || header.Length > 200)
            return GraphError(401, 190, "An access token is required");
        var grant = await store.FindTokenAsync(header["Bearer ".Length..].Trim());
        if (grant is null)
            return GraphError(401, 190, "The access token is invalid or has expired");
        return await then(grant);
    }

    /// <summary>
    /// Answers the GET paths. The member is loaded afresh, so a token whose user no longer exists
    /// gets the same answer as an invalid token.
    /// </summary>
    private static Task<IResult> Read(string path, HttpContext http, SocialStore store,
        IOptions<ServerSettings> settings) => WithGrant(http, store, async grant =>
    {
        var me = await store.FindUserAsync(grant.UserId);
        if (me is null)
            return GraphError(401, 190, "The access token is invalid or has expired");
        var fields = SplitFields(http.Request.Query["fields"].ToString());
        // Only plain digits count as a limit: "0" becomes 1 and "9000" becomes 5000, while a
        // missing, signed or overflowing value fails to parse and gives 5000.
        var limit = int.TryParse(http.Request.Query["limit"], NumberStyles.None, CultureInfo.InvariantCulture,
            out var l)
            ? Math.Clamp(l, 1, 5000) : 5000;
        var pictureBase = BackendEndpoints.PublicBase(http, settings.Value);
        switch (path.Trim('/'))
        {
            case "me":
                // The default applies only when no field was asked for; a list with an unknown
                // field is refused, not replaced.
                if (fields.Count == 0)
                    fields = ["id", "name"];
                return Describe(me, fields, grant, pictureBase) is { } profile
                    ? Results.Json(profile) : GraphError(400, 100, "Unknown or not permitted field");
            case "me/friends":
            case "me/invitable_friends":
                // Both friend lists need the same permission, checked before any friend is loaded.
                if (!grant.Permissions.Contains("user_friends"))
                    return GraphError(403, 200, "The user_friends permission was not granted");
                if (fields.Count == 0)
                    fields = ["id", "name"];
                var people = path.Trim('/') == "me/friends"
                    ? await store.GetPlayingFriendsAsync(me.Id, limit)
                    : await store.GetInvitableFriendsAsync(me.Id, limit);
                var entries = new List<Dictionary<string, object>>();
                // The first refused field fails the whole answer, so a client never gets a partial
                // list. Asking for email alone leaves no fields, which yields an empty object per
                // friend.
                foreach (var person in people)
                {
                    // A friend's e-mail address is never theirs to give away through someone else's token.
                    if (Describe(person, fields.Where(f => f != "email").ToList(), grant, pictureBase) is { } entry)
                        entries.Add(entry);
                    else
                        return GraphError(400, 100, "Unknown field");
                }
                // The count is that of the entries returned, so it never exceeds the limit.
                return Results.Json(new { data = entries, summary = new { total_count = entries.Count } });
            default:
                return GraphError(404, 803, "Unknown path");
        }
    });

    private static Task<IResult> SendAppRequest(AppRequestBody body, HttpContext http, SocialStore store) =>
        WithGrant(http, store, async grant =>
        {
            // Blank ids go first, then the rest are trimmed and made unique, so "7", " 7 " and ""
            // count as one recipient. The limit of 50 below applies to this cleaned list.
            var to = body.To?.Where(t => !string.IsNullOrWhiteSpace(t)).Select(t => t.Trim()).Distinct().ToList() ?? [];
            var message = body.Message?.Trim() ?? "";
            if (to.Count is 0 or > 50)
                return GraphError(400, 100, "Give between 1 and 50 recipients");
            if (message.Length is 0 or > 500)
                return GraphError(400, 100, "The message must have between 1 and 500 characters");
            // All recipients are checked before anything is stored, so one who is not a friend
            // stops the request for everybody.
            foreach (var recipient in to)
                if (!await store.AreFriendsAsync(grant.UserId, recipient))
                    return GraphError(403, 200, "App requests go to friends only");
            var id = await store.AddAppRequestAsync(grant.ClientId, grant.UserId, to, message);
            return Results.Json(new { request = id, to });
        });

    private static Task<IResult> ShareLink(ShareBody body, HttpContext http, SocialStore store) =>
        WithGrant(http, store, async grant =>
        {
            // A null or relative link fails TryCreate first, which is why body.Link can be used
            // without a null test at the end of the condition.
            if (!Uri.TryCreate(body.Link, UriKind.Absolute, out var link)
                || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp) || body.Link!.Length > 2000)
                return GraphError(400, 100, "The link must be an http or https address");
            var title = body.Title?.Trim() ?? "";
            var description = body.Description?.Trim() ?? "";
            if (title.Length > 200 || description.Length > 1000)
                return GraphError(400, 100, "The title or description is too long");
            // Stores the link as the parsed Uri writes it, which can differ from the text that was
            // sent.
            var id = await store.AddShareAsync(grant.ClientId, grant.UserId, link.ToString(), title, description);
            return Results.Json(new { id });
        });

    /// <summary>The asked fields of a member, or null when a field is unknown or not permitted.</summary>
    private static Dictionary<string, object>? Describe(SocialUser user, IReadOnlyList<string> fields,
        SocialGrant grant, Uri pictureBase)
    {
        var result = new Dictionary<string, object>();
        foreach (var field in fields)
        {
            // Matched up front but used only in the last branch. An email field without its
            // permission matches no branch and ends in the null return, just like an unknown
            // field.
            var match = PictureField().Match(field);
            if (field == "id")
                result["id"] = user.Id;
            else if (field == "name")
                result["name"] = user.Name;
            else if (field == "email" && grant.Permissions.Contains("email"))
                result["email"] = user.Email;
            else if (match.Success)
            {
                // A missing width is 50 and a missing height copies the width: "picture" gives 50
                // by 50, "picture.width(100)" 100 by 100 and "picture.height(80)" 50 by 80. A
                // repeated part counts with its last value.
                var width = match.Groups["w"].Success
                    ? int.Parse(match.Groups["w"].Value, CultureInfo.InvariantCulture) : 50;
                var height = match.Groups["h"].Success
                    ? int.Parse(match.Groups["h"].Value, CultureInfo.InvariantCulture) : width;
                // Clamping follows the copying, so "picture.width(1000)" ends as 512 by 512, and
                // the numbers in the answer match those in the address.
                width = Math.Clamp(width, 8, 512);
                height = Math.Clamp(height, 8, 512);
                // The path has no leading slash and so is resolved below the base; a base with a
                // path of its own must end in a slash or lose its last segment.
                var url = new Uri(pictureBase,
                    $"social/picture/{Uri.EscapeDataString(user.Id)}?width={width}&height={height}");
                result["picture"] = new { data = new { url = url.ToString(), width, height, is_silhouette = false } };
            }
            else
                return null;
        }
        return result;
    }

    /// <summary>Splits "id,name,picture.width(100).height(100)" on the commas outside parentheses.</summary>
    public static List<string> SplitFields(string text)
    {
        var fields = new List<string>();
        var depth = 0;
        var start = 0;
        // Runs one step past the end so that the last field is cut off too; the length test must
        // come first, or text[i] would be read out of range. In "id,picture.width(100)" the cuts
        // fall at 2 and 21.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || (text[i] == ',' && depth == 0))
            {
                var field = text[start..i].Trim();
                // Empty pieces are dropped, so "id,,name" gives two fields and an empty text gives
                // none.
                if (field.Length > 0)
                    fields.Add(field);
                start = i + 1;
            }
            else if (text[i] == '(')
                depth++;
            else if (text[i] == ')')
                depth = Math.Max(0, depth - 1);
        }
        return fields;
    }

    /// <summary>
    /// Sizes have at most four digits, far below the limit of int. A type part is accepted but has
    /// no group, so it does not affect the picture.
    /// </summary>
    [GeneratedRegex(@"^picture(?:\.width\((?<w>\d{1,4})\)|\.height\((?<h>\d{1,4})\)|\.type\([a-z]+\))*$")]
    private static partial Regex PictureField();
}
