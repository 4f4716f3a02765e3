/*
 * Turns backend calls into HTTP requests, and their JSON answers into typed results or a
 * BackendException. The public methods choose a path, a body and whether a login is required, then
 * hand them to SendAsync, which adds the headers, applies the time-out and sorts the failures.
 * Logins go through LoginAsync, which stores the session that later calls take their ticket from;
 * LogOut and SignOutAsync clear it. A call that needs a login fails before anything is sent when
 * no session is stored.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Platform.Backend;

/// <summary>
/// The HTTP client of Korvella's game backend. Thread-safe; completes each task on whatever thread the
/// transport finishes on, so callers on a frame loop hand results to their loop. A request that gets no
/// answer within <see cref="BackendClientOptions.Timeout"/> faults with the Timeout code; the caller's own
/// cancellation cancels the task.
/// </summary>
public sealed partial class BackendClient : IBackendService, IDisposable
{
    private const string TitleHeader = "X-Korvella-Title";
    /// <summary>
    /// The web defaults write property names in camel case and ignore case when reading, which is
    /// how the reply records below match their JSON. Nulls are written out, not dropped.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private readonly HttpClient _http;
    /// <summary>
    /// True when the constructor made the HttpClient itself; one passed in stays the caller's to
    /// dispose.
    /// </summary>
    private readonly bool _ownsHttp;
    private readonly BackendClientOptions _options;
    /// <summary>
    /// Null while signed out. The account id and ticket are replaced together as one immutable
    /// object, and volatile lets other threads see the change without a lock.
    /// </summary>
    private volatile Session? _session;

    public BackendClient(BackendClientOptions options, HttpClient? http = null)
    {
        _options = options;
        _ownsHttp = http is null;
        // The per-request time-out below is the one that counts; the client's own stays out of its way.
        _http = http ?? new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Read separately from IsLoggedIn, so a login or logout on another thread can fall between the
    /// two. Where both matter, take the id once and test it for null.
    /// </summary>
    public string? PlayFabId => _session?.PlayFabId;

    public bool IsLoggedIn => _session is not null;

    public Task<BackendLogin> LoginWithCustomIdAsync(string customId, bool createAccount,
        CancellationToken cancellationToken = default) =>
        LoginAsync("backend/login/custom-id", new { customId, createAccount }, cancellationToken);

    public Task<BackendLogin> LoginWithEmailAsync(string email, string password,
        CancellationToken cancellationToken = default) =>
        LoginAsync("backend/login/email", new { email, password }, cancellationToken);

    public Task<BackendLogin> RegisterAsync(string email, string password,
        CancellationToken cancellationToken = default) =>
        LoginAsync("backend/register", new { email, password, requireUsername = false }, cancellationToken);

    /// <summary>
    /// Sent without a ticket, so it works before any login.
    /// </summary>
    public async Task SendAccountRecoveryEmailAsync(string email, CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/recovery", new { email }, false, cancellationToken);

    public Task<BackendLogin> LoginWithSocialAsync(string accessToken, bool createAccount,
        CancellationToken cancellationToken = default) =>
        LoginAsync("backend/login/social", new { accessToken, createAccount }, cancellationToken);

    public async Task LinkSocialAccountAsync(string accessToken, bool forceLink,
        CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/link/social", new { accessToken, forceLink }, true, cancellationToken);

    public async Task UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/display-name", new { displayName }, true, cancellationToken);

    public async Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playFabId,
        CancellationToken cancellationToken = default)
    {
        var reply = await SendAsync<UserDataReply>("backend/user-data/get", new { playFabId }, true, cancellationToken);
        // A reply without data gives an empty dictionary, and a null value becomes an empty
        // string, so callers cannot tell the two kinds of blank entry apart.
        return reply.Data?.ToDictionary(kv => kv.Key, kv => kv.Value.Value ?? "") ?? new Dictionary<string, string>();
    }

    /// <summary>
    /// Shorthand that writes the values as public. To remove a key, use the overload below, whose
    /// values may be null.
    /// </summary>
    public Task UpdateUserDataAsync(IReadOnlyDictionary<string, string> changes,
        CancellationToken cancellationToken = default) =>
        UpdateUserDataAsync(changes.ToDictionary(kv => kv.Key, kv => (string?)kv.Value), UserDataPermission.Public,
            cancellationToken);

    /// <summary>
    /// The permission travels as the enum member's name, so renaming a member changes what the
    /// server receives.
    /// </summary>
    public async Task UpdateUserDataAsync(IReadOnlyDictionary<string, string?> changes, UserDataPermission permission,
        CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/user-data/update",
            new { data = changes, permission = permission.ToString() }, true, cancellationToken);

    public async Task<ShopPurchase> BuyPackAsync(string list, int index, CancellationToken cancellationToken = default)
    {
        var reply = await SendAsync<PurchaseReply>("backend/shop/buy", new { list, index }, true, cancellationToken);
        // The nullable Coins tells a missing balance from a balance of 0. A fault here follows a
        // success status, so it does not prove that nothing was bought.
        return new ShopPurchase(reply.Coins ?? throw Invalid("the purchase reply has no balance"),
            reply.List ?? throw Invalid("the purchase reply has no purchase list"));
    }

    public async Task<CoinGrant> ClaimRewardAsync(CoinReward reward, string? phrase = null,
        CancellationToken cancellationToken = default)
    {
        // The phrase goes out with the Phrase reward alone, null becoming an empty string; with
        // other rewards it is ignored.
        object body = reward == CoinReward.Phrase
            ? new { reason = RewardReason(reward), phrase = phrase ?? "" }
            : new { reason = RewardReason(reward) };
        var reply = await SendAsync<GrantReply>("backend/coins/reward", body, true, cancellationToken);
        // A missing grant counts as 0 coins, but a missing balance is refused, since no number
        // could stand for it.
        return new CoinGrant(reply.Coins ?? throw Invalid("the reward reply has no balance"), reply.Granted ?? 0);
    }

    public async Task<string> GetRealtimeTokenAsync(string applicationId, CancellationToken cancellationToken = default)
    {
        var reply = await SendAsync<TokenReply>("backend/realtime-token", new { applicationId = applicationId.Trim() },
            true, cancellationToken);
        return reply.Token ?? throw Invalid("the reply has no token");
    }

    public async Task<IReadOnlyList<BackendFriend>> GetFriendsAsync(bool includeSocialFriends,
        CancellationToken cancellationToken = default)
    {
        var reply = await SendAsync<FriendsReply>("backend/friends/list", new { includeSocialFriends }, true,
            cancellationToken);
        // A missing list counts as no friends here, not as an invalid reply.
        return reply.Friends ?? [];
    }

    public async Task AddFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/friends/add", new { friendPlayFabId }, true, cancellationToken);

    public async Task RemoveFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default) =>
        await SendAsync<JsonElement>("backend/friends/remove", new { friendPlayFabId }, true, cancellationToken);

    /// <summary>
    /// Local only: the server is not told, and a request already under way keeps the ticket it
    /// read.
    /// </summary>
    public void LogOut() => _session = null;

    public async Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        if (_session is null)
            return;
        try
        {
            await SendAsync<JsonElement>("backend/logout", new { }, true, cancellationToken);
        }
        finally
        {
            // Cleared after the request, which needs the ticket, and also when it fails or is
            // cancelled; the fault still reaches the caller.
            _session = null;
        }
    }

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    private async Task<BackendLogin> LoginAsync(string path, object body, CancellationToken cancellationToken)
    {
        var reply = await SendAsync<LoginReply>(path, body, false, cancellationToken);
        // Checked before the session is stored, so a failed or incomplete login leaves any earlier
        // session in place.
        if (string.IsNullOrEmpty(reply.PlayFabId) || string.IsNullOrEmpty(reply.SessionTicket))
            throw Invalid("the login reply is incomplete");
        _session = new Session(reply.PlayFabId, reply.SessionTicket);
        return new BackendLogin(reply.PlayFabId, reply.NewlyCreated);
    }

    private Task<T> SendAsync<T>(string path, object body, bool signedIn, CancellationToken cancellationToken) =>
        SendAsync<T>(HttpMethod.Post, path, body, signedIn, cancellationToken);

    /// <summary>A request of the API: a POST with its JSON body, or a GET (no body) of a signed-in read.</summary>
    private async Task<T> SendAsync<T>(HttpMethod method, string path, object? body, bool signedIn,
        CancellationToken cancellationToken)
    {
        // Read once, so the check and the Authorization header use the same session even if
        // another thread logs out in between.
        var session = _session;
        if (signedIn && session is null)
            throw new BackendException(new BackendError(BackendErrorCodes.NotLoggedIn, "Not logged in"));
        // This source fires on the caller's cancellation or after the time-out, 15 seconds by
        // default. Both surface as OperationCanceledException, and the filter below tells them
        // apart.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_options.Timeout);
        // The path is resolved against the base address, whose own path must end in a slash to be
        // kept: with /api/ the recovery call goes to /api/backend/recovery, with /api to
        // /backend/recovery.
        using var request = new HttpRequestMessage(method, new Uri(_options.BaseAddress, path))
        {
            Content = body is null ? null : JsonContent.Create(body, options: Json),
        };
        request.Headers.Add(TitleHeader, _options.TitleId);
        if (signedIn)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session!.Ticket);
        try
        {
            // The body is read in full before this returns, so the time-out covers a slow body as
            // well as slow headers.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead,
                timeout.Token);
            var text = await response.Content.ReadAsStringAsync(timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new BackendException(Refusal(response.StatusCode, text) with
                {
                    Status = (int)response.StatusCode, RetryAfter = RetryAfter(response),
                });
            try
            {
                // The JSON literal null is refused here for the reply records. An empty body is
                // not JSON and lands in the catch below, even for calls that ignore their
                // JsonElement result.
                return JsonSerializer.Deserialize<T>(text, Json) ?? throw Invalid("an empty reply");
            }
            catch (JsonException e)
            {
                throw Invalid("the reply is not JSON", e);
            }
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            // Reached when the caller did not cancel, so a time-out did: this one, or a shorter
            // one set on an HttpClient passed in. The caller's own cancellation passes through
            // unchanged.
            throw new BackendException(new BackendError(BackendErrorCodes.Timeout,
                "The server did not answer in time"), e);
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(new BackendError(BackendErrorCodes.ConnectionFailed,
                "Cannot reach the server"), e);
        }
    }

    /// <summary>
    /// Builds the error from the body when it names a code, else from the status: a 503 with an
    /// HTML page becomes "Http503". SendAsync then adds the status and the wait.
    /// </summary>
    private static BackendError Refusal(HttpStatusCode status, string text)
    {
        try
        {
            var error = JsonSerializer.Deserialize<ErrorReply>(text, Json);
            if (!string.IsNullOrEmpty(error?.Code))
                return new BackendError(error.Code, error.Message ?? error.Code);
        }
        catch (JsonException)
        {
            // Not our server's error body (a proxy's page, say): fall back to the status.
        }
        return status == HttpStatusCode.TooManyRequests
            ? new BackendError(BackendErrorCodes.TooManyRequests, "Too many requests, please try again later")
            : new BackendError("Http" + (int)status, "The server refused the request");
    }

    /// <summary>The wait a Retry-After header asks for (seconds or a date), or null without a usable one.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        // Seconds are used as they stand; a date is measured against the local clock. So 120 gives
        // two minutes, a date five seconds ago gives zero, and a wait of two days gives null.
        var wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        if (wait is not { } known)
            return null;
        // A date already past means "now"; a wait of more than a day is not a server's honest answer.
        return known < TimeSpan.Zero ? TimeSpan.Zero : known > TimeSpan.FromDays(1) ? null : known;
    }

    /// <summary>
    /// These strings are what the server receives, so renaming an enum member does not change the
    /// request; a new member needs its own line here.
    /// </summary>
    private static string RewardReason(CoinReward reward) => reward switch
    {
        CoinReward.Video => "video",
        CoinReward.Share => "share",
        CoinReward.Invite => "invite",
        CoinReward.Phrase => "phrase",
        // Refused here as the server would: no request for a reward it does not know.
        _ => throw new BackendException(new BackendError("UnknownReward", "No reward " + reward)),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after "?? throw".
    /// </summary>
    private static BackendException Invalid(string what, Exception? inner = null) =>
        new(new BackendError(BackendErrorCodes.InvalidResponse, "Unexpected answer from the server: " + what), inner);

    private sealed record Session(string PlayFabId, string Ticket);

    /// <summary>
    /// The strings are nullable because the server may leave them out, which LoginAsync checks; a
    /// missing NewlyCreated reads as false.
    /// </summary>
    private sealed record LoginReply(string? PlayFabId, string? SessionTicket, bool NewlyCreated);

    private sealed record UserDataReply(string? PlayFabId, Dictionary<string, UserDataValue>? Data);

    private sealed record UserDataValue(string? Value, string? Permission);

    private sealed record TokenReply(string? Token);

    private sealed record PurchaseReply(long? Coins, string? List);

    private sealed record GrantReply(long? Coins, long? Granted);

    private sealed record FriendsReply(List<BackendFriend>? Friends);

    private sealed record ErrorReply(string? Code, string? Message);
}
