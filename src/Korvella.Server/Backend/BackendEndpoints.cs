/*
 * Maps the routes under /backend and holds their handlers. A request first passes the title check;
 * the login, registration and recovery routes are then limited by client address, while the others
 * need a session ticket, whose account id the ticket filter leaves in the request's items for the
 * handlers. A handler checks the form of its input, applies its per-account limits, calls
 * AccountStore and turns a refusal into an ApiError reply. Successful logins and registrations end
 * in SignIn, which issues the ticket that later requests carry.
 */
using System.Globalization;
using System.Net.Mail;
using Korvella.Rules;
using Korvella.Server.Coins;
using Korvella.Server.Hosting;
using Korvella.Server.Tokens;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using static Korvella.Server.Backend.BackendContracts;

namespace Korvella.Server.Backend;

/// <summary>
/// The game backend's HTTP JSON API. Every request carries the title id in the <c>X-Korvella-Title</c>
/// header; every request but the logins carries the session ticket as <c>Authorization: Bearer</c>.
/// </summary>
public static class BackendEndpoints
{
    public const string TitleHeader = "X-Korvella-Title";
    /// <summary>
    /// The key in HttpContext.Items under which RequireTicket leaves the account id for
    /// CurrentAccount.
    /// </summary>
    private const string AccountItem = "korvella.account";

    /// <summary>The profile keys whose values are decimal integers; anything else written to them is refused.</summary>
    public static readonly IReadOnlySet<string> IntegerKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "TotalEarnings", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins", "FortuneWheelLastFreeTime",
    };

    /// <summary>
    /// The profile keys that hold the name other players see; their values follow the display-name rule, so a
    /// name cannot be spoofed by writing it as plain user data.
    /// </summary>
    public static readonly IReadOnlySet<string> NameKeys = new HashSet<string>(StringComparer.Ordinal) { "PlayerName" };

    /// <summary>
    /// The profile keys only the server writes: the balance and the purchase lists. They are shown to the game
    /// as user data like the rest, but a write of them through the user-data API is refused.
    /// </summary>
    public static readonly IReadOnlySet<string> ServerOwnedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        CoinLedger.BalanceKey, ShopCatalogue.ChatList, ShopCatalogue.EmojiList,
    };

    public static void Map(WebApplication app)
    {
        // Both groups below are nested in this one, so the title check runs ahead of the ticket
        // check and covers each route mapped here.
        var backend = app.MapGroup("/backend").AddEndpointFilter(RequireTitle);

        // These routes have no account yet to count against, so they are limited by address. The
        // policy is enforced by the rate-limiting middleware before the endpoint's filters, so a
        // request with a wrong title id uses up a permit too. The host must register the policy
        // through AccountRateLimits.AddPolicies.
        var open = backend.MapGroup("").RequireRateLimiting(AccountRateLimits.AddressPolicy);
        open.MapPost("/login/custom-id", LoginWithCustomId);
        open.MapPost("/login/email", LoginWithEmail);
        open.MapPost("/register", Register);
        open.MapPost("/recovery", SendRecoveryMail);
        open.MapPost("/login/social", LoginWithSocial);

        // A route whose handler calls CurrentAccount belongs in this group, because its filter is
        // what sets the account.
        var signedIn = backend.MapGroup("").AddEndpointFilter(RequireTicket);
        signedIn.MapPost("/logout", LogOut);
        signedIn.MapPost("/link/social", LinkSocial);
        signedIn.MapPost("/display-name", UpdateDisplayName);
        signedIn.MapPost("/user-data/get", GetUserData);
        signedIn.MapPost("/user-data/update", UpdateUserData);
        signedIn.MapPost("/realtime-token", IssueRealtimeToken);
        signedIn.MapPost("/friends/list", GetFriends);
        signedIn.MapPost("/friends/add", AddFriend);
        signedIn.MapPost("/friends/remove", RemoveFriend);
    }

    /// <summary>Refuses a request without this server's title id.</summary>
    internal static async ValueTask<object?> RequireTitle(EndpointFilterInvocationContext context,
        EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var expected = http.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.TitleId;
        // Letter case is ignored. A header sent twice is joined with a comma by ToString and so
        // does not match.
        if (!string.Equals(http.Request.Headers[TitleHeader].ToString(), expected, StringComparison.OrdinalIgnoreCase))
            return BackendErrors.InvalidTitleId.ToResult();
        return await next(context);
    }

    /// <summary>Refuses a request without a live session ticket; its account is <see cref="CurrentAccount"/>.</summary>
    internal static async ValueTask<object?> RequireTicket(EndpointFilterInvocationContext context,
        EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        // A missing or malformed header is refused before any database work, with the same answer
        // as an unknown or expired ticket gets below.
        if (BearerTicket(http) is not { } ticket)
            return BackendErrors.NotAuthenticated.ToResult();
        var store = http.RequestServices.GetRequiredService<AccountStore>();
        var accountId = await store.FindTicketAccountAsync(ticket);
        if (accountId is null)
            return BackendErrors.NotAuthenticated.ToResult();
        // The limit is counted by account, so it can only be applied once the ticket has been
        // resolved; all sessions of one account share it.
        if (!http.RequestServices.GetRequiredService<AccountRateLimits>().TryRequest(accountId))
            return BackendErrors.TooManyRequests.ToResult();
        // Has to be set before next is called, as the handler reads it through CurrentAccount.
        http.Items[AccountItem] = accountId;
        return await next(context);
    }

    /// <summary>
    /// Valid only behind RequireTicket. Elsewhere the item is absent and this returns null in spite
    /// of its type.
    /// </summary>
    internal static string CurrentAccount(HttpContext http) => (string)http.Items[AccountItem]!;

    /// <summary>The session ticket of the Authorization header, or null when there is none fit to look up.</summary>
    private static string? BearerTicket(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The 200 characters include the seven of the scheme, so the longest ticket looked up has
        // 193. The cap bounds what is hashed and sent to the database.
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length <= 200
            ? header[scheme.Length..].Trim()
            : null;
    }

    /// <summary>
    /// Ends the session of this ticket at once: its row goes, so the next request with it is refused on every
    /// node sharing the database, after a restart too. The account's other sessions go on.
    /// </summary>
    private static async Task<IResult> LogOut(HttpContext http, AccountStore store)
    {
        // The ticket cannot be null here, since RequireTicket has already read it from the same
        // header.
        await store.EndTicketAsync(BearerTicket(http)!);
        return Results.Ok(new { });
    }

    /// <summary>
    /// The common end of the logins and registration. The caller must already have proved who the
    /// player is, as nothing is checked here; created is passed on so that the client can tell a
    /// new account from an old one.
    /// </summary>
    private static async Task<IResult> SignIn(AccountStore store, IOptions<ServerSettings> settings,
        AccountRow account, bool created)
    {
        var (ticket, expires) = await store.IssueTicketAsync(account.Id, settings.Value.SessionTicketLifetime);
        return Results.Ok(new LoginReply(account.Id, ticket, created, expires));
    }

    private static async Task<IResult> LoginWithCustomId(CustomIdLogin request, AccountStore store,
        AccountRateLimits limits, IOptions<ServerSettings> settings)
    {
        // The length is checked before the limiter is asked, because the custom id becomes part of
        // a key that the limiter keeps in memory.
        if (string.IsNullOrWhiteSpace(request.CustomId) || request.CustomId.Length > 100)
            return BackendErrors.InvalidRequest.ToResult();
        // One limiter counts all kinds of login, and the prefix keeps them apart: a custom id that
        // happens to equal an e-mail address does not use up that address's attempts.
        if (!limits.TryLogin("custom:" + request.CustomId))
            return BackendErrors.TooManyRequests.ToResult();
        // Lookup comes first and creation only on request. CreateAsync may still return an account
        // that a concurrent login made, in which case created is false and the player is signed in
        // to that one.
        var account = await store.FindByCustomIdAsync(request.CustomId);
        var created = false;
        if (account is null)
        {
            if (!request.CreateAccount)
                return BackendErrors.AccountNotFound.ToResult();
            (account, created) = await store.CreateAsync(request.CustomId, null, null, null);
        }
        return await SignIn(store, settings, account, created);
    }

    private static async Task<IResult> LoginWithEmail(EmailLogin request, AccountStore store,
        AccountRateLimits limits, PasswordHasher hasher, IOptions<ServerSettings> settings)
    {
        // Input that cannot match an account gets the same answer as a wrong password. The maximum
        // of 100 is the one Register applies, so no password accepted there is refused here for
        // its length.
        if (string.IsNullOrWhiteSpace(request.Email) || string.IsNullOrEmpty(request.Password)
            || request.Email.Length > 254 || request.Password.Length > 100)
            return BackendErrors.InvalidEmailOrPassword.ToResult();
        // Uses the normalised address, so spellings that differ only in letter case share one
        // count. Coming before the password check, it also limits how often the slow hash is
        // computed for an address.
        if (!limits.TryLogin("email:" + AccountStore.EmailKey(request.Email)))
            return BackendErrors.TooManyRequests.ToResult();
        // The order of the condition below matters: Verify has to run before the test for a
        // missing account, or the decoy check would be skipped.
        var account = await store.FindByEmailAsync(request.Email);
        // An unknown address is checked against a decoy hash, so it answers as slowly as a wrong password.
        if (!hasher.Verify(request.Password, account?.PasswordHash, out var needsRehash) || account is null)
            return BackendErrors.InvalidEmailOrPassword.ToResult();
        // The plain password is known only during a login, so this is the moment to replace a hash
        // that the hasher reports as outdated. Sessions are unaffected.
        if (needsRehash)
            await store.SetPasswordHashAsync(account.Id, hasher.Hash(request.Password));
        return await SignIn(store, settings, account, false);
    }

    private static async Task<IResult> Register(Registration request, HttpContext http, AccountStore store,
        AccountRateLimits limits, PasswordHasher hasher, IOptions<ServerSettings> settings)
    {
        if (request.Email is null || !IsEmailAddress(request.Email))
            return BackendErrors.InvalidEmailAddress.ToResult();
        // Lengths 6 and 100 are both accepted; 5 and 101 are refused.
        if (request.Password is null || request.Password.Length is < 6 or > 100)
            return BackendErrors.InvalidPassword.ToResult();
        // Counted by client address over an hour, after the form checks, so a mistyped address or
        // short password does not use up a registration. Requests without a known address share
        // the count of "unknown".
        if (!limits.TryRegister(http.Connection.RemoteIpAddress?.ToString() ?? "unknown"))
            return BackendErrors.TooManyRequests.ToResult();
        // Answers the usual case of a taken address without computing a password hash. It cannot
        // settle the matter alone, since another request may register the address before the
        // insert.
        if (await store.FindByEmailAsync(request.Email) is not null)
            return BackendErrors.EmailAddressNotAvailable.ToResult();
        var (account, created) = await store.CreateAsync(null, request.Email, hasher.Hash(request.Password), null);
        // When created is false, the account returned is one that another request registered with
        // this address. Its password has not been checked here, so signing in would hand over
        // someone else's account.
        if (!created)
            return BackendErrors.EmailAddressNotAvailable.ToResult();
        return await SignIn(store, settings, account, true);
    }

    private static async Task<IResult> SendRecoveryMail(RecoveryRequest request, HttpContext http,
        AccountStore store, AccountRateLimits limits, RecoveryMail mail, IOptions<ServerSettings> settings,
        ILoggerFactory loggers)
    {
        if (string.IsNullOrWhiteSpace(request.Email) || request.Email.Length > 254)
            return BackendErrors.AccountNotFound.ToResult();
        var account = await store.FindByEmailAsync(request.Email);
        if (account?.Email is null)
            return BackendErrors.AccountNotFound.ToResult();
        // Comes before CreateResetAsync because a new link disables the earlier unused ones; a
        // refused request must leave the link already mailed working.
        if (!limits.TryRecoveryMail(account.Id))
            return BackendErrors.TooManyRequests.ToResult();
        var token = await store.CreateResetAsync(account.Id, settings.Value.ResetLinkLifetime);
        // The base ends in a slash, so the relative path is added to it rather than replacing its
        // last segment. The token is escaped to survive as a query value.
        var link = new Uri(PublicBase(http, settings.Value), "account/reset?token=" + Uri.EscapeDataString(token));
        try
        {
            // Sent to the address stored with the account, not to the text of this request, which
            // may differ in letter case.
            await mail.SendAsync(account.Id, account.Email, link, http.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Logs the account id and the exception's type only, leaving out its message, the
            // address and the link. A cancelled request is not caught here. The new link remains
            // stored after a failure, and the earlier ones stay disabled.
            loggers.CreateLogger(typeof(BackendEndpoints)).LogWarning(
                "Recovery mail for account {AccountId} failed: {Error}", account.Id, e.GetType().Name);
            return BackendErrors.MailFailed.ToResult();
        }
        return Results.Ok(new { });
    }

    private static async Task<IResult> LoginWithSocial(SocialLogin request, AccountStore store,
        AccountRateLimits limits, ISocialIdentities social, IOptions<ServerSettings> settings)
    {
        if (string.IsNullOrWhiteSpace(request.AccessToken) || request.AccessToken.Length > 200)
            return BackendErrors.InvalidSocialToken.ToResult();
        // The user id comes from the verified token and never from the request, so a client cannot
        // simply name the social user it wants to be.
        var identity = await social.VerifyAsync(request.AccessToken);
        if (identity is null)
            return BackendErrors.InvalidSocialToken.ToResult();
        // Has to follow the verification, which supplies the id to count by; until then only the
        // limit per address applies.
        if (!limits.TryLogin("social:" + identity.UserId))
            return BackendErrors.TooManyRequests.ToResult();
        // Works as in LoginWithCustomId, but an account created here starts with the social
        // welcome coins.
        var account = await store.FindBySocialUserAsync(identity.UserId);
        var created = false;
        if (account is null)
        {
            if (!request.CreateAccount)
                return BackendErrors.AccountNotFound.ToResult();
            (account, created) = await store.CreateAsync(null, null, null, identity.UserId);
        }
        return await SignIn(store, settings, account, created);
    }

    private static async Task<IResult> LinkSocial(SocialLink request, HttpContext http, AccountStore store,
        ISocialIdentities social, CoinLedger ledger, IOptions<ServerSettings> settings)
    {
        if (string.IsNullOrWhiteSpace(request.AccessToken) || request.AccessToken.Length > 200)
            return BackendErrors.InvalidSocialToken.ToResult();
        var identity = await social.VerifyAsync(request.AccessToken);
        if (identity is null)
            return BackendErrors.InvalidSocialToken.ToResult();
        var me = CurrentAccount(http);
        // The link is settled before the bonus, so a refused link pays nothing. With ForceLink the
        // social user is taken from the account that holds it.
        var refusal = await store.LinkSocialAsync(me, identity.UserId, request.ForceLink);
        if (refusal is not null)
            return refusal.ToResult();
        // The bonus is paid once per account and once per social member, so moving one social member from
        // account to account pays it only the first time.
        if (await ledger.CountSinceAsync(me, CoinReasons.SocialLink, DateTimeOffset.UnixEpoch) == 0
            && !await ledger.AnyEntryAsync(CoinReasons.SocialLink, identity.UserId))
            await ledger.ApplyAsync(me, settings.Value.Coins.SocialLink, CoinReasons.SocialLink, identity.UserId);
        // The reply is the same whether or not the bonus was paid; a client that wants the new
        // balance has to read it separately.
        return Results.Ok(new { socialUserId = identity.UserId });
    }

    private static async Task<IResult> UpdateDisplayName(DisplayNameUpdate request, HttpContext http,
        AccountStore store, IOptions<ServerSettings> settings)
    {
        // The trimmed name is the one checked, stored and returned, so the client should show the
        // reply's name and not its own input.
        var name = request.DisplayName?.Trim();
        if (name is null || !DisplayNames.IsValid(name, settings.Value.Limits.MaxDisplayNameLength))
            return BackendErrors.InvalidDisplayName.ToResult();
        await store.SetDisplayNameAsync(CurrentAccount(http), name);
        return Results.Ok(new { displayName = name });
    }

    private static async Task<IResult> GetUserData(UserDataQuery request, HttpContext http, AccountStore store)
    {
        var me = CurrentAccount(http);
        // Without an id the request is about the caller. Naming one's own id gives the same
        // result, private records included.
        var target = string.IsNullOrWhiteSpace(request.PlayFabId) ? me : request.PlayFabId.Trim();
        // Tells an unknown account from one with no public data. The caller's own account needs no
        // check, since the ticket has just led to it.
        if (target != me && await store.FindByIdAsync(target) is null)
            return BackendErrors.AccountNotFound.ToResult();
        // Another player's data: public records only; private ones are not even listed.
        var data = await store.GetUserDataAsync(target, publicOnly: target != me);
        // The keys asked for are picked from the records already read; a key that is absent, or
        // private to another player, is left out without an error. No keys, or an empty list,
        // means all.
        if (request.Keys is { Count: > 0 } keys)
            data = data.Where(kv => keys.Contains(kv.Key)).ToDictionary();
        return Results.Ok(new UserDataReply(target, data));
    }

    private static async Task<IResult> UpdateUserData(UserDataUpdate request, HttpContext http, AccountStore store,
        IOptions<ServerSettings> settings)
    {
        var me = CurrentAccount(http);
        // The id is optional, but when given it must be the caller's own: other players' data can
        // be read, never written.
        if (!string.IsNullOrWhiteSpace(request.PlayFabId) && request.PlayFabId.Trim() != me)
            return BackendErrors.NotYourAccount.ToResult();
        var limits = settings.Value.Limits;
        // Null stands for an unrecognised permission, which is refused below, so a misspelt
        // "Public" is not silently stored as private. The result applies to each key written, so
        // leaving the permission out turns a public key private.
        var isPublic = request.Permission switch
        {
            null or "" => false,
            _ when request.Permission.Equals("Public", StringComparison.OrdinalIgnoreCase) => true,
            _ when request.Permission.Equals("Private", StringComparison.OrdinalIgnoreCase) => false,
            _ => (bool?)null,
        };
        if (isPublic is null)
            return BackendErrors.InvalidPermission.ToResult();
        var changes = new Dictionary<string, string>();
        // A copy, because keys sent with a null value are added to it in the loop below; sending
        // null is another way to remove a key.
        var removals = new List<string>(request.KeysToRemove ?? []);
        foreach (var (key, value) in request.Data ?? [])
        {
            if (value is null)
                removals.Add(key);
            else
                changes[key] = value;
        }
        if (changes.Count + removals.Count == 0)
            return BackendErrors.InvalidRequest.ToResult();
        // Writes and removals count alike: with a limit of 10, 8 writes and 3 removals make 11 and
        // are refused. This bounds one request; the account's total is checked by the store.
        if (changes.Count + removals.Count > limits.MaxUserDataKeysPerUpdate)
            return BackendErrors.TooManyUserDataKeys.ToResult();
        // Covers the removals too, so a client can no more delete the balance or a purchase list
        // than overwrite it.
        foreach (var key in changes.Keys.Concat(removals))
        {
            if (!IsDataKey(key, limits.MaxUserDataKeyLength))
                return BackendErrors.InvalidUserDataKey.ToResult();
            if (ServerOwnedKeys.Contains(key))
                return BackendErrors.ServerOwnedKey.ToResult();
        }
        // All the checks finish before the store is called, so one bad value refuses the whole
        // update and nothing is written.
        foreach (var (key, value) in changes)
        {
            if (value.Length > limits.MaxUserDataValueLength)
                return BackendErrors.UserDataValueTooLong.ToResult();
            // The number must fit a long. A leading sign and surrounding spaces are allowed, a
            // decimal point or thousands separator is not: "-5" passes, "1,000" and "1.5" fail.
            // The text is stored as sent.
            if (IntegerKeys.Contains(key)
                && !long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                return BackendErrors.NotAnInteger(key).ToResult();
            if (NameKeys.Contains(key) && !DisplayNames.IsValid(value.Trim(), limits.MaxDisplayNameLength))
                return BackendErrors.InvalidDisplayName.ToResult();
        }
        // A false here means that the account would hold too many keys in total; the store has
        // then undone the whole update.
        if (!await store.UpdateUserDataAsync(me, changes, removals, isPublic.Value, limits.MaxUserDataKeys))
            return BackendErrors.TooManyUserDataKeys.ToResult();
        return Results.Ok(new { });
    }

    private static IResult IssueRealtimeToken(RealtimeTokenRequest request, HttpContext http, RealtimeTokens tokens)
    {
        // The client must name the realtime application that this server issues tokens for; case
        // and surrounding spaces are ignored.
        if (!string.Equals(request.ApplicationId?.Trim(), tokens.ApplicationId, StringComparison.OrdinalIgnoreCase))
            return BackendErrors.InvalidRealtimeApplication.ToResult();
        // The token is made out to the ticket's account, so a client cannot obtain one for another
        // player.
        return Results.Ok(new RealtimeTokenReply(tokens.Issue(CurrentAccount(http))));
    }

    private static async Task<IResult> GetFriends(FriendListRequest request, HttpContext http, AccountStore store) =>
        Results.Ok(new FriendListReply(
            await store.GetFriendsAsync(CurrentAccount(http), request.IncludeSocialFriends)));

    private static async Task<IResult> AddFriend(FriendChange request, HttpContext http, AccountStore store,
        IOptions<ServerSettings> settings)
    {
        var friend = request.FriendPlayFabId?.Trim();
        // An id that is empty or longer than 32 characters is answered as not found without a
        // query.
        if (string.IsNullOrEmpty(friend) || friend.Length > 32)
            return BackendErrors.AccountNotFound.ToResult();
        // The store does not test for this, so it has to be caught before AddFriendAsync.
        if (friend == CurrentAccount(http))
            return BackendErrors.CannotFriendSelf.ToResult();
        var refusal = await store.AddFriendAsync(CurrentAccount(http), friend, settings.Value.Limits.MaxFriends);
        // A null refusal means that the friend was added; otherwise the store's reason goes to the
        // client unchanged.
        return refusal?.ToResult() ?? Results.Ok(new { });
    }

    private static async Task<IResult> RemoveFriend(FriendChange request, HttpContext http, AccountStore store)
    {
        var friend = request.FriendPlayFabId?.Trim();
        // An empty id stops before the database. An unknown account and one that is not on the
        // list get the same answer.
        if (string.IsNullOrEmpty(friend) || !await store.RemoveFriendAsync(CurrentAccount(http), friend))
            return BackendErrors.NotFriends.ToResult();
        return Results.Ok(new { });
    }

    /// <summary>A plausible single address: the client checks the exact pattern, the server the basics.</summary>
    public static bool IsEmailAddress(string text) =>
        text.Length is > 2 and <= 254 && !text.Any(char.IsWhiteSpace)
        && MailAddress.TryCreate(text, out var address) && address.Address == text;

    /// <summary>
    /// ASCII letters, digits, underscore, hyphen and dot only, and at least one of them:
    /// "level-2.best" passes, while a key with a space or an accented letter fails.
    /// </summary>
    private static bool IsDataKey(string key, int maxLength) =>
        key.Length > 0 && key.Length <= maxLength
        && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>
    /// The base of mailed links: the configured public address, else this server's own listening address.
    /// Never the request's Host header, which a caller could set to their own site to harvest reset links.
    /// </summary>
    public static Uri PublicBase(HttpContext http, ServerSettings settings)
    {
        // Trimming and then adding the slash leaves exactly one at the end, whichever way the
        // setting was written. Links built on this base need it, or the last part of its path
        // would be dropped.
        if (!string.IsNullOrWhiteSpace(settings.PublicUrl))
            return new Uri(settings.PublicUrl.TrimEnd('/') + "/");
        // The addresses the server listens on, as the server reports them; only the first is used,
        // with a local default when there is none.
        var addresses = http.RequestServices.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var first = addresses?.Addresses.FirstOrDefault() ?? "http://localhost:5000";
        first = first.Replace("://0.0.0.0", "://localhost").Replace("://[::]", "://localhost")
            .Replace("://+", "://localhost").Replace("://*", "://localhost");
        return new Uri(first.TrimEnd('/') + "/");
    }
}
