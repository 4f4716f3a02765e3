/*
 * Runs the browser and token halves of an authorization code sign-in. Authorize validates the
 * query and shows a consent page whose forms carry the same parameters to Decide, which validates
 * them again and redirects to the app with a code or an error. Token then exchanges that code for
 * an access token once the PKCE verifier matches the stored challenge. Check and Back serve both
 * browser steps; the code's grant in SocialStore is what links them to the token step.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;
using static Korvella.Server.Hosting.Page;

namespace Korvella.Server.Social;

/// <summary>
/// Sign-in for native apps (OAuth 2.0 authorization code with PKCE, loopback redirect): the app opens the
/// authorize page in the system browser, the member signs in and consents, the browser is sent to
/// http://127.0.0.1:PORT/... with a one-time code, and the app trades the code and its PKCE verifier for an
/// access token at the token endpoint.
/// </summary>
public static class SocialOAuth
{
    public const string AuthorizePath = "/social/oauth/authorize";
    public const string TokenPath = "/social/oauth/token";

    /// <summary>The read permissions a client may ask for.</summary>
    public static readonly IReadOnlySet<string> KnownPermissions =
        new HashSet<string>(StringComparer.Ordinal) { "public_profile", "email", "user_friends" };

    /// <summary>
    /// The consent page and its answer share one path and differ by HTTP method. Only the token
    /// endpoint gets the address rate limit here.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet(AuthorizePath, Authorize);
        app.MapPost(AuthorizePath, Decide);
        app.MapPost(TokenPath, Token).RequireRateLimiting(AccountRateLimits.AddressPolicy);
    }

    /// <summary>
    /// A loopback redirect of a native app: http, 127.0.0.1 or [::1], an explicit port, no fragment, written in
    /// printable ASCII (it goes into a Location header as it is).
    /// </summary>
    public static bool IsLoopbackRedirect(string? text) =>
        text is not null && text.All(c => c is > ' ' and < (char)0x7F)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp
        && (uri.Host == "127.0.0.1" || uri.Host == "[::1]") && !uri.IsDefaultPort && uri.Fragment.Length == 0
        && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>
    /// The parameters of one authorization attempt, read from the query first and from the posted
    /// form later. A field added here must also be added to From and Hidden, or it is lost between
    /// the two steps.
    /// </summary>
    private sealed record AuthorizeRequest(string ClientId, string RedirectUri, string ResponseType, string Scope,
        string State, string Challenge, string ChallengeMethod)
    {
        /// <summary>
        /// A missing parameter arrives as an empty string, not null, so the checks can compare
        /// values and lengths without null tests.
        /// </summary>
        public static AuthorizeRequest From(Func<string, string> get) => new(get("client_id"), get("redirect_uri"),
            get("response_type"), get("scope"), get("state"), get("code_challenge"), get("code_challenge_method"));

        /// <summary>
        /// Accepts commas, spaces or both: "public_profile, email" gives two entries. Repeats stay
        /// in; Decide removes them before storing the scope.
        /// </summary>
        public IReadOnlyList<string> Permissions =>
            Scope.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public string Hidden() => string.Concat(new[]
        {
            ("client_id", ClientId), ("redirect_uri", RedirectUri), ("response_type", ResponseType), ("scope", Scope),
            ("state", State), ("code_challenge", Challenge), ("code_challenge_method", ChallengeMethod),
        }.Select(f => $"<input type=\"hidden\" name=\"{f.Item1}\" value=\"{E(f.Item2)}\">"));
    }

    /// <summary>Null when the request may go on; else the page or redirect that refuses it.</summary>
    private static IResult? Check(AuthorizeRequest request, ServerSettings settings)
    {
        // Without a known client and a loopback redirect there is nowhere safe to send an error: show it here.
        if (request.ClientId != settings.Social.GameClientId)
            return Render("Sign-in refused", "<h1>Unknown application</h1><p class=\"error\" id=\"error\">"
                + "This application is not registered with Korvella Social.</p>", 400);
        if (!IsLoopbackRedirect(request.RedirectUri))
            return Render("Sign-in refused", "<h1>Invalid return address</h1><p class=\"error\" id=\"error\">"
                + "Applications on this computer must receive the answer on 127.0.0.1.</p>", 400);
        // From here on the client and return address have been accepted, so errors travel back to
        // the app by redirect instead of being shown as a page.
        if (request.ResponseType != "code")
            return Back(request, "error=unsupported_response_type");
        // S256 is the sole method accepted, as Token only ever compares SHA-256 hashes. Such a
        // hash is 32 bytes, which is 43 characters in unpadded base64url, the lower bound here.
        if (request.ChallengeMethod != "S256" || request.Challenge.Length is < 43 or > 128)
            return Back(request,
                "error=invalid_request&error_description=" + Uri.EscapeDataString("PKCE S256 required"));
        // One unknown permission refuses the whole request, and so does an empty scope; nothing is
        // silently dropped.
        if (request.Permissions.Count == 0 || request.Permissions.Any(p => !KnownPermissions.Contains(p)))
            return Back(request, "error=invalid_scope");
        return null;
    }

    /// <summary>
    /// Call only after the redirect address has passed Check, and with a query whose values are
    /// already escaped, since only the state is escaped here. A redirect ending in /cb, the query
    /// code=abc and the state "x y" give /cb?code=abc&amp;state=x%20y.
    /// </summary>
    private static IResult Back(AuthorizeRequest request, string query)
    {
        // A return address may bring its own query; /cb?a=1 must be continued with an ampersand to
        // keep a=1 intact.
        var separator = request.RedirectUri.Contains('?') ? '&' : '?';
        var state = request.State.Length > 0 ? "&state=" + Uri.EscapeDataString(request.State) : "";
        return Results.Redirect(request.RedirectUri + separator + query + state);
    }

    private static async Task<IResult> Authorize(HttpContext http, SocialSessions sessions,
        IOptions<ServerSettings> settings)
    {
        var request = AuthorizeRequest.From(name => http.Request.Query[name].ToString());
        if (Check(request, settings.Value) is { } refusal)
            return refusal;
        // Without a signed-in member, the full authorize address with its query goes along as the
        // return value, so the attempt can resume with the same parameters after sign-in.
        var me = await sessions.CurrentUserAsync(http);
        if (me is null)
            return Results.Redirect("/social/signin?return="
                + Uri.EscapeDataString(AuthorizePath + http.Request.QueryString.Value));
        // The last arm stands for user_friends, the one known permission left after Check. Adding
        // to KnownPermissions needs an arm here too, or members would be asked for their friend
        // list instead.
        var wants = request.Permissions.Select(p => p switch
        {
            "public_profile" => "your name and picture",
            "email" => "your e-mail address",
            _ => "your friend list",
        });
        // One form token serves both forms below, which differ only in the decision they post.
        var token = sessions.FormToken(http);
        return Render("Allow Korvella?", $"""
            <h1>Sign in to Korvella</h1>
            <p><img class="avatar" src="/social/picture/{E(me.Id)}?width=48&height=48" width="48" height="48" alt="">
            Signed in as <strong id="me">{E(me.Name)}</strong>.</p>
            <p>Korvella would like to see:</p>
            <ul id="permissions">{string.Concat(wants.Select(w => $"<li>{E(w)}</li>"))}</ul>
            <form method="post" action="{AuthorizePath}" style="display:inline">{token}{request.Hidden()}
              <input type="hidden" name="decision" value="allow"><button type="submit" id="allow">Allow</button></form>
            <form method="post" action="{AuthorizePath}" style="display:inline">{token}{request.Hidden()}
              <input type="hidden" name="decision" value="deny"><button type="submit" id="deny">Cancel</button></form>
            """);
    }

    private static async Task<IResult> Decide(HttpContext http, SocialSessions sessions, SocialStore store,
        IOptions<ServerSettings> settings)
    {
        var form = await sessions.ReadFormAsync(http);
        if (form is null)
            return Render("Sign-in refused", "<h1>The page expired</h1><p class=\"error\" id=\"error\">"
                + "Please start the sign-in again from Korvella.</p>", 400);
        // The hidden fields come back from the browser and may differ from what Authorize checked,
        // so the whole check runs again before a code is created.
        var request = AuthorizeRequest.From(name => form[name].ToString());
        if (Check(request, settings.Value) is { } refusal)
            return refusal;
        var me = await sessions.CurrentUserAsync(http);
        if (me is null)
            return Results.Redirect("/social/signin");
        // Anything but exactly "allow", including a missing field, counts as a refusal.
        if (form["decision"] != "allow")
            return Back(request, "error=access_denied");
        // Stored comma-separated without repeats: "email public_profile email" becomes
        // "email,public_profile".
        var scope = string.Join(',', request.Permissions.Distinct());
        // The code is stored with the member, client, return address, challenge and scope, because
        // the token request arrives separately, without the browser's session.
        var code = await store.CreateCodeAsync(me.Id, request.ClientId, request.RedirectUri, request.Challenge, scope,
            settings.Value.Social.AuthorizationCodeLifetime);
        return Back(request, "code=" + Uri.EscapeDataString(code));
    }

    private static async Task<IResult> Token(HttpContext http, SocialStore store, IOptions<ServerSettings> settings)
    {
        if (!http.Request.HasFormContentType)
            return TokenError("invalid_request", "The body must be form data");
        var form = await FormFields.ReadAsync(http.Request);
        if (form["grant_type"] != "authorization_code")
            return TokenError("unsupported_grant_type", "Only authorization_code is supported");
        var code = form["code"].ToString();
        var verifier = form["code_verifier"].ToString();
        // Runs before the store is asked, so a request with a missing or wrongly sized field
        // returns without consuming the code.
        if (code.Length is 0 or > 100 || verifier.Length is < 43 or > 128)
            return TokenError("invalid_request", "code and code_verifier are required");
        // The client and return address must be sent again with the code, so they can be matched
        // against those it was created for.
        var grant = await store.ConsumeCodeAsync(code, form["client_id"].ToString(), form["redirect_uri"].ToString());
        if (grant is null)
            return TokenError("invalid_grant", "The code is unknown, used, expired or was issued to another client");
        // Repeats the app's S256 computation: hash the verifier's ASCII bytes, then encode as
        // unpadded base64url, the form in which the challenge was sent.
        var expected = Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        // The comparison time does not depend on where the texts differ; texts of unequal length
        // simply fail.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected),
                Encoding.ASCII.GetBytes(grant.Value.Challenge)))
            return TokenError("invalid_grant", "The code verifier does not match");
        // Read once, so the stored lifetime and the expires_in reported to the app agree.
        var lifetime = settings.Value.Social.AccessTokenLifetime;
        var (token, _) = await store.CreateTokenAsync(grant.Value.UserId, form["client_id"].ToString(),
            grant.Value.Scope, lifetime);
        http.Response.Headers.CacheControl = "no-store";
        // The property names are the JSON keys the client reads, so renaming one changes the
        // protocol. The scope goes out space-separated: "email,public_profile" is sent as "email
        // public_profile".
        return Results.Json(new
        {
            access_token = token,
            token_type = "bearer",
            expires_in = (long)lifetime.TotalSeconds,
            user_id = grant.Value.UserId,
            scope = grant.Value.Scope.Replace(',', ' '),
        });
    }

    /// <summary>
    /// Every refusal of the token endpoint itself uses status 400 and this JSON shape; the app
    /// tells them apart by the error value.
    /// </summary>
    private static IResult TokenError(string error, string description) =>
        Results.Json(new { error, error_description = description }, statusCode: 400);
}
