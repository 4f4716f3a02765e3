/*
 * Serves the social network's HTML pages under /social and handles the forms they post. Map binds
 * each route to a handler, which asks SocialSessions who is signed in, works through SocialStore,
 * and answers with a page or a redirect. Posted forms pass through ReadFormAsync first, and its
 * null result means that nothing may be changed. A post that succeeds redirects instead of
 * rendering, so reloading the next page does not repeat it. The class keeps no state: the session
 * cookie and the store carry everything from one request to the next.
 */
using System.Globalization;
using Korvella.Rules;
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Options;
using static Korvella.Server.Hosting.Page;

namespace Korvella.Server.Social;

/// <summary>The social network's pages: sign up, sign in, friends, and the app requests one has received.</summary>
public static class SocialPages
{
    /// <summary>The most text elements of a member's name.</summary>
    private const int MaxNameLength = 50;

    /// <summary>
    /// Reads are GET and changes are POST, because the CSRF token travels in a posted form. The two
    /// posts that take a password also carry the address rate limit.
    /// </summary>
    public static void Map(WebApplication app)
    {
        // The session cookie is issued with the path /social, so browsers send it only below this
        // prefix. Moving the group means changing the cookie's path in SocialSessions too.
        var social = app.MapGroup("/social");
        social.MapGet("", Home);
        // Wrapped in a lambda because SignUpForm also takes error, name and email; mapped
        // directly, those strings would be bound from the query and a link could fill them in.
        social.MapGet("/signup", (HttpContext http, SocialSessions sessions) => SignUpForm(http, sessions, null));
        social.MapPost("/signup", SignUp).RequireRateLimiting(AccountRateLimits.AddressPolicy);
        social.MapGet("/signin", (HttpContext http, SocialSessions sessions) => SignInForm(http, sessions, null));
        social.MapPost("/signin", SignIn).RequireRateLimiting(AccountRateLimits.AddressPolicy);
        social.MapPost("/signout", SignOut);
        social.MapGet("/friends", Friends);
        social.MapPost("/friends/add", AddFriend);
        social.MapPost("/friends/accept", AcceptFriend);
        social.MapPost("/friends/remove", RemoveFriend);
        social.MapGet("/requests", AppRequests);
        social.MapPost("/requests/delete", DeleteAppRequest);
        social.MapGet("/picture/{id}", Picture);
    }

    /// <summary>
    /// A local page to go back to after signing in; anything else (another site, or text that cannot go into a
    /// Location header as it is: line breaks, NUL, spaces, letters beyond ASCII) becomes /social.
    /// </summary>
    public static string SafeReturn(string? target) =>
        target is { Length: > 0 and < 2000 } && target.StartsWith("/social", StringComparison.Ordinal)
        && !target.StartsWith("//", StringComparison.Ordinal) && !target.Contains('\\')
        && target.All(c => c is > ' ' and < (char)0x7F) ? target : "/social";

    /// <summary>
    /// Answers with 200 in both cases: a visitor without a session gets a fixed welcome text with
    /// no navigation bar, since the bar's links and sign-out button are for members.
    /// </summary>
    private static async Task<IResult> Home(HttpContext http, SocialSessions sessions)
    {
        var me = await sessions.CurrentUserAsync(http);
        if (me is null)
            return Render("Korvella Social", """
                <h1>Korvella Social</h1>
                <p>Play with your friends: sign in, find them, and invite them to a table.</p>
                <p><a id="signin" href="/social/signin">Sign in</a> or
                <a id="signup" href="/social/signup">create an account</a>.</p>
                """);
        return Render("Korvella Social", $"""
            {Nav(http, sessions)}
            <h1><img class="avatar" src="/social/picture/{E(me.Id)}?width=48&height=48" width="48" height="48" alt="">
            <span id="me">{E(me.Name)}</span></h1>
            <p>Your id: <code id="my-id">{E(me.Id)}</code></p>
            """);
    }

    /// <summary>
    /// Also redraws the form after a failed post: an error turns the status from 200 to 400, and
    /// name and email come back escaped while the password has to be typed again. The browser's
    /// maxlength counts UTF-16 units but the rule counts text elements, hence the multiplication;
    /// the server's check in SignUp decides.
    /// </summary>
    private static IResult SignUpForm(HttpContext http, SocialSessions sessions, string? error,
        string name = "", string email = "") => Render("Create an account", $"""
        <h1>Create a Korvella Social account</h1>
        {Error(error)}
        <form method="post" action="/social/signup">
          {sessions.FormToken(http)}
          <label for="name">Your name</label>
          <input type="text" id="name" name="name" value="{E(name)}" required
            maxlength="{MaxNameLength * DisplayNames.MaxUnitsPerElement}">
          <label for="email">E-mail</label><input type="email" id="email" name="email" value="{E(email)}" required>
          <label for="password">Password</label>
          <input type="password" id="password" name="password" required minlength="6" autocomplete="new-password">
          <button type="submit" id="submit">Create account</button>
        </form>
        <p>Have one already? <a href="/social/signin">Sign in</a>.</p>
        """, error is null ? 200 : 400);

    /// <summary>
    /// The checks run from cheap to costly: form, name, address, password length, rate limit, and
    /// only then hashing and the insert. The first one that fails redraws the form with its
    /// message.
    /// </summary>
    private static async Task<IResult> SignUp(HttpContext http, SocialSessions sessions, SocialStore store,
        PasswordHasher hasher, AccountRateLimits limits, IOptions<ServerSettings> settings)
    {
        // Null when the body is not a form or its CSRF token does not validate; both are reported
        // as an expired form, without the typed values.
        var form = await sessions.ReadFormAsync(http);
        if (form is null)
            return SignUpForm(http, sessions, "The form expired; please try again.");
        var name = form["name"].ToString().Trim();
        var email = form["email"].ToString().Trim();
        // Not trimmed, unlike the name and the address: spaces at either end are part of the
        // password, and SignIn reads it the same way.
        var password = form["password"].ToString();
        // The same rule as the game's display names: these names reach the game's friend lists.
        if (!DisplayNames.IsValid(name, MaxNameLength))
            return SignUpForm(http, sessions, "Please give a name of up to 50 characters.", name, email);
        if (!BackendEndpoints.IsEmailAddress(email))
            return SignUpForm(http, sessions, "That is not an e-mail address.", name, email);
        // Counts UTF-16 units; 6 and 100 are both accepted. SignIn refuses more than 100 as well,
        // so raising the limit here alone would create accounts that cannot sign in.
        if (password.Length is < 6 or > 100)
            return SignUpForm(http, sessions, "The password must have between 6 and 100 characters.", name, email);
        // Asked only after the input has passed, so a typing mistake does not reach the limiter.
        // Requests without a remote address share the one key "unknown".
        if (!limits.TryRegister(http.Connection.RemoteIpAddress?.ToString() ?? "unknown"))
            return SignUpForm(http, sessions, "Too many new accounts from here; please try again later.", name, email);
        // The store reports an address already in use by returning null, so no separate lookup is
        // made beforehand that a simultaneous sign-up could slip past.
        var user = await store.CreateUserAsync(name, email, hasher.Hash(password));
        if (user is null)
            return SignUpForm(http, sessions, "An account with this e-mail address exists already.", name, email);
        // Adds the cookie to the response headers, so it has to happen before the redirect is
        // returned. The lifetime applies to the stored session and the cookie alike.
        await sessions.SignInAsync(http, user, settings.Value.Social.PageSessionLifetime);
        return Results.Redirect("/social");
    }

    /// <summary>
    /// Shows the sign-in form, with status 400 when there is an error to report, and keeps the page
    /// to return to in a hidden field.
    /// </summary>
    private static IResult SignInForm(HttpContext http, SocialSessions sessions, string? error, string email = "")
    {
        // The first visit has the target in the query, as in ?return=%2Fsocial%2Ffriends. A failed
        // post has no query, so the target is taken from the form again and survives repeated
        // attempts. The content type is tested first because reading Form on a request without a
        // form throws. With neither source, SafeReturn gives /social.
        var back = SafeReturn(http.Request.Query["return"].ToString() is { Length: > 0 } q ? q
            : http.Request.HasFormContentType ? http.Request.Form["return"].ToString() : null);
        return Render("Sign in", $"""
            <h1>Sign in to Korvella Social</h1>
            {Error(error)}
            <form method="post" action="/social/signin">
              {sessions.FormToken(http)}
              <input type="hidden" name="return" value="{E(back)}">
              <label for="email">E-mail</label><input type="email" id="email" name="email" value="{E(email)}" required>
              <label for="password">Password</label>
              <input type="password" id="password" name="password" required autocomplete="current-password">
              <button type="submit" id="submit">Sign in</button>
            </form>
            <p>New here? <a id="signup" href="/social/signup">Create an account</a>.</p>
            """, error is null ? 200 : 400);
    }

    /// <summary>
    /// An unknown address, a wrong password and oversized input all get the same message, so the
    /// answer does not tell whether an account exists.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext http, SocialSessions sessions, SocialStore store,
        PasswordHasher hasher, AccountRateLimits limits, IOptions<ServerSettings> settings)
    {
        var form = await sessions.ReadFormAsync(http);
        if (form is null)
            return SignInForm(http, sessions, "The form expired; please try again.");
        var email = form["email"].ToString().Trim();
        var password = form["password"].ToString();
        // Turns away oversized input before the limiter, the lookup and the hashing. An address of
        // 254 characters and a password of 100 still pass.
        if (email.Length is 0 or > 254 || password.Length > 100)
            return SignInForm(http, sessions, "Wrong e-mail address or password.", email);
        // The key is built from the e-mail address, not the client's, so attempts on one account
        // count together wherever they come from. The address limit on the route works alongside
        // it.
        if (!limits.TryLogin("social-page:" + AccountStore.EmailKey(email)))
            return SignInForm(http, sessions, "Too many attempts; please wait a minute.", email);
        var user = await store.FindUserByEmailAsync(email);
        // Verify comes first on purpose of the result: it is called with a null hash when no
        // account was found, whereas testing user first would skip it and let unknown addresses
        // take a different path. The null test after it also lets the code below use user.
        if (!hasher.Verify(password, user?.PasswordHash, out _) || user is null)
            return SignInForm(http, sessions, "Wrong e-mail address or password.", email);
        await sessions.SignInAsync(http, user, settings.Value.Social.PageSessionLifetime);
        // Checked again although SignInForm wrote a checked value, because a hidden field comes
        // back from the client and can hold any text.
        return Results.Redirect(SafeReturn(form["return"].ToString()));
    }

    /// <summary>
    /// Ends the session only for a form with a valid token, so another site cannot sign a member
    /// out. Otherwise the session stays, and the redirect is the same.
    /// </summary>
    private static async Task<IResult> SignOut(HttpContext http, SocialSessions sessions)
    {
        if (await sessions.ReadFormAsync(http) is not null)
            await sessions.SignOutAsync(http);
        return Results.Redirect("/social");
    }

    /// <summary>
    /// Without a session it redirects to the sign-in page with this page as the return target,
    /// escaped because it sits inside a query value.
    /// </summary>
    private static async Task<IResult> Friends(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        if (me is null)
            return Results.Redirect("/social/signin?return=" + Uri.EscapeDataString("/social/friends"));
        return await FriendsPage(http, sessions, store, me, http.Request.Query["said"].ToString());
    }

    private static async Task<IResult> FriendsPage(HttpContext http, SocialSessions sessions, SocialStore store,
        SocialUser me, string? said)
    {
        // Made once and repeated in every form on the page. Creating it may set the antiforgery
        // cookie, so it has to happen before the response starts.
        var token = sessions.FormToken(http);
        var friends = await store.GetFriendsAsync(me.Id);
        var incoming = await store.GetIncomingFriendRequestsAsync(me.Id);
        var outgoing = await store.GetOutgoingFriendRequestsAsync(me.Id);
        // The action is both the last part of the form's URL and the button's class, so it must
        // match a route in Map. It goes in unescaped, as does the label, so both must stay
        // literals; ids and names are escaped.
        string Row(SocialUser u, string action, string label) => $"""
            <li data-id="{E(u.Id)}">
            <img class="avatar" src="/social/picture/{E(u.Id)}?width=32&height=32" width="32" height="32" alt="">
            <span class="name">{E(u.Name)}</span>
            <form method="post" action="/social/friends/{action}" style="display:inline">{token}
            <input type="hidden" name="id" value="{E(u.Id)}">
            <button type="submit" class="{action}">{label}</button></form></li>
            """;
        // Only known codes produce a line; anything else in the query gives null and shows
        // nothing, so a link cannot put its own words on the page.
        var saidLine = said switch
        {
            "sent" => "Friend request sent.",
            "friends" => "You are now friends.",
            "already" => "You are already friends.",
            "self" => "You cannot befriend yourself.",
            "unknown" => "Nobody with that e-mail address or id is on Korvella Social.",
            _ => null,
        };
        // Friends and outgoing requests both post to the remove action and differ only in the
        // button's label, so RemoveFriend serves both lists.
        return Render("Friends", $"""
            {Nav(http, sessions)}
            <h1>Friends</h1>
            {(saidLine is null ? "" : $"<p class=\"ok\" id=\"said\">{E(saidLine)}</p>")}
            <form method="post" action="/social/friends/add">{token}
              <label for="who">Add a friend by e-mail address or id</label>
              <input type="text" id="who" name="who" required>
              <button type="submit" id="add">Send friend request</button>
            </form>
            <h2>Requests to you</h2>
            <ul id="incoming">{string.Concat(incoming.Select(u => Row(u, "accept", "Accept")))}</ul>
            <h2>Your friends</h2>
            <ul id="friends">{string.Concat(friends.Select(u => Row(u, "remove", "Remove")))}</ul>
            <h2>Waiting for an answer</h2>
            <ul id="outgoing">{string.Concat(outgoing.Select(u => Row(u, "remove", "Withdraw")))}</ul>
            """);
    }

    private static async Task<IResult> AddFriend(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        var form = await sessions.ReadFormAsync(http);
        if (me is null || form is null)
            return Results.Redirect("/social/signin?return=" + Uri.EscapeDataString("/social/friends"));
        var who = form["who"].ToString().Trim();
        // An @ marks an e-mail address; other text of 1 to 39 characters is looked up as an id.
        // Empty or longer input skips the store and ends as "unknown".
        var other = who.Contains('@') ? await store.FindUserByEmailAsync(who)
            : who.Length is > 0 and < 40 ? await store.FindUserAsync(who) : null;
        if (other is null)
            return Results.Redirect("/social/friends?said=unknown");
        var outcome = await store.RequestFriendAsync(me.Id, other.Id);
        // Matches the store's answer by its exact sentence, and any other text counts as "sent".
        // Rewording a sentence in the store without changing it here would report the wrong
        // outcome.
        var said = outcome switch
        {
            "You are now friends." => "friends",
            "You are already friends." => "already",
            "You cannot befriend yourself." => "self",
            _ => "sent",
        };
        return Results.Redirect("/social/friends?said=" + said);
    }

    /// <summary>
    /// The posted id names the member who sent the request and goes first; the signed-in member
    /// goes second. Swapping them would let people accept their own outgoing requests.
    /// </summary>
    private static async Task<IResult> AcceptFriend(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        var form = await sessions.ReadFormAsync(http);
        if (me is null || form is null)
            return Results.Redirect("/social/signin?return=" + Uri.EscapeDataString("/social/friends"));
        // Only a request addressed to the signed-in member can be accepted by them.
        var accepted = await store.AcceptAsync(form["id"].ToString(), me.Id);
        return Results.Redirect(accepted ? "/social/friends?said=friends" : "/social/friends");
    }

    /// <summary>
    /// Removes a friend or withdraws a request, depending on which list the button was in. One side
    /// is always the signed-in member, so a changed id cannot touch a tie between two others.
    /// </summary>
    private static async Task<IResult> RemoveFriend(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        var form = await sessions.ReadFormAsync(http);
        if (me is null || form is null)
            return Results.Redirect("/social/signin?return=" + Uri.EscapeDataString("/social/friends"));
        await store.RemoveFriendAsync(me.Id, form["id"].ToString());
        return Results.Redirect("/social/friends");
    }

    private static async Task<IResult> AppRequests(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        if (me is null)
            return Results.Redirect("/social/signin?return=" + Uri.EscapeDataString("/social/requests"));
        var token = sessions.FormToken(http);
        var requests = await store.GetAppRequestsAsync(me.Id);
        // The form posts the request's own id, while the picture uses the sender's. Select is
        // lazy, so the rows are built when string.Concat reads them below.
        var rows = requests.Select(r => $"""
            <li data-id="{E(r.Id)}">
            <img class="avatar" src="/social/picture/{E(r.FromId)}?width=32&height=32" width="32" height="32" alt="">
            <strong class="from">{E(r.FromName)}</strong> (<span class="app">{E(r.AppId)}</span>,
            {When(r.CreatedAt)} UTC):
            <span class="message">{E(r.Message)}</span>
            <form method="post" action="/social/requests/delete" style="display:inline">{token}
            <input type="hidden" name="id" value="{E(r.Id)}">
            <button type="submit" class="delete">Dismiss</button></form></li>
            """);
        return Render("App requests", $"""
            {Nav(http, sessions)}
            <h1>App requests</h1>
            {(requests.Count == 0 ? "<p id=\"none\">No requests for you.</p>" : "")}
            <ul id="requests">{string.Concat(rows)}</ul>
            """);
    }

    /// <summary>
    /// Passes the member's id along with the request's, so the store knows whose request it is to
    /// delete. Without a session or a valid form nothing is deleted; the redirect follows anyway,
    /// and AppRequests sends visitors on to sign in.
    /// </summary>
    private static async Task<IResult> DeleteAppRequest(HttpContext http, SocialSessions sessions, SocialStore store)
    {
        var me = await sessions.CurrentUserAsync(http);
        var form = await sessions.ReadFormAsync(http);
        if (me is not null && form is not null)
            await store.DeleteAppRequestAsync(me.Id, form["id"].ToString());
        return Results.Redirect("/social/requests");
    }

    /// <summary>
    /// Needs no session. A missing height follows the width: ?width=48 gives 48 by 48, ?height=48
    /// gives 200 by 48, and neither gives 200 by 200.
    /// </summary>
    private static IResult Picture(string id, int? width, int? height)
    {
        if (id.Length > 40)
            return Results.NotFound();
        return Results.Bytes(SocialPicture.Png(id, width ?? 200, height ?? width ?? 200), "image/png");
    }

    /// <summary>
    /// Signing out is a form and not a link because SignOut acts only on a posted token.
    /// </summary>
    private static string Nav(HttpContext http, SocialSessions sessions) => $"""
        <nav><a href="/social">Home</a><a id="nav-friends" href="/social/friends">Friends</a>
        <a id="nav-requests" href="/social/requests">App requests</a>
        <form method="post" action="/social/signout" style="display:inline">{sessions.FormToken(http)}
        <button type="submit" id="signout">Sign out</button></form></nav>
        """;

    /// <summary>
    /// Gives an empty string for null, so the forms can include it unconditionally.
    /// </summary>
    private static string Error(string? error) =>
        error is null ? "" : $"<p class=\"error\" id=\"error\">{E(error)}</p>";

    /// <summary>
    /// The result has offset zero, which is why the page can write UTC after it; 86400000 gives
    /// 1970-01-02 00:00. The invariant culture keeps the server's locale from changing the digits
    /// or calendar.
    /// </summary>
    private static string When(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds)
            .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
