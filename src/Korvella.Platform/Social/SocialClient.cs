/*
 * Signs a member in through the browser and calls the social network's graph API with the
 * resulting token. LogInWithReadPermissionsAsync opens the authorize page, waits on a
 * LoopbackRedirect for the code, and passes it to ExchangeAsync, which sets the shared token field
 * and saves it to the optional store. The graph, request, share and activation calls go through
 * SendAsync, which needs an unexpired token and turns refusals, time-outs and network failures
 * into error texts. InitAsync has to run first if a stored sign-in is to be used.
 */
using System.Buffers.Text;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Korvella.Platform.Social;

/// <summary>
/// The SDK of Korvella's own social network. Signing in follows OAuth 2.0 for native apps: the system
/// browser opens the network's authorize page with a PKCE challenge and a loopback redirect, the answer
/// comes back to 127.0.0.1, and the code is exchanged for an access token. The token string is never logged.
/// </summary>
public sealed class SocialClient : ISocialNetwork, IDisposable
{
    private readonly HttpClient _http;
    /// <summary>
    /// True when the constructor made the HttpClient itself; a client passed in belongs to the
    /// caller and is left undisposed.
    /// </summary>
    private readonly bool _ownsHttp;
    private readonly SocialClientOptions _options;
    /// <summary>
    /// Volatile because calls may finish on different threads; replaced as a whole, never edited.
    /// It can hold an expired token, so readers go through CurrentAccessToken.
    /// </summary>
    private volatile SocialAccessToken? _token;
    private volatile bool _initialized;
    private Action<bool>? _onGameShown;

    public SocialClient(SocialClientOptions options, HttpClient? http = null)
    {
        _options = options;
        _ownsHttp = http is null;
        // The built-in client has no time-out of its own because each request sets one from the
        // options through a linked token source. A client passed in keeps its own limit as well.
        _http = http ?? new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public bool IsInitialized => _initialized;

    public bool IsLoggedIn => CurrentAccessToken is not null;

    /// <summary>
    /// The field is copied once, so the expiry check and the returned value concern the same token
    /// even if LogOut runs in between. An expired token reads as null but is not removed from the
    /// field or the store.
    /// </summary>
    public SocialAccessToken? CurrentAccessToken =>
        _token is { } token && token.Expires > DateTimeOffset.UtcNow ? token : null;

    public Task InitAsync(Action<bool>? onGameShown = null, CancellationToken cancellationToken = default)
    {
        // A later call without a callback keeps the one already registered.
        if (onGameShown is not null)
            _onGameShown = onGameShown;
        if (!_initialized)
        {
            // A token obtained by signing in before initialisation takes precedence over the
            // stored one. The store is read at most once in a sequence of calls, as the flag is
            // set right after.
            _token ??= _options.TokenStore?.Load();
            _initialized = true;
        }
        return Task.CompletedTask;
    }

    public async Task<bool> ActivateAppAsync(CancellationToken cancellationToken = default)
    {
        if (CurrentAccessToken is null)
            return false;
        var (error, _) = await SendAsync(HttpMethod.Post, "app/activities", new { @event = "activate_app" },
            cancellationToken);
        return error is null;
    }

    public async Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions,
        CancellationToken cancellationToken = default)
    {
        // The verifier stays in this process until the code exchange, while the browser only sees
        // its hash; the server can then match the two. 32 random bytes give 43 characters.
        var verifier = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var challenge = Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var state = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        // The listener must be running before the authorize address is built, because its port is
        // part of redirect_uri. The using keeps it open until the method returns, code exchange
        // included.
        using var redirect = new LoopbackRedirect(state);
        var authorize = new Uri(_options.BaseAddress, "social/oauth/authorize?" + Query(new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = _options.ClientId,
            ["redirect_uri"] = redirect.RedirectUri.ToString(),
            ["scope"] = string.Join(',', permissions),
            ["state"] = state,
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
        }));
        // Paired with the call in the finally block, so the game hears true again on every way out
        // after this point, exceptions included.
        _onGameShown?.Invoke(false);
        try
        {
            if (!_options.Browser.Open(authorize))
                return new SocialLoginResult(null, false, "The browser could not be opened");
            // This limit covers only the wait for the browser. Running out of time and
            // cancellation by the caller both end as a cancelled result here, not as an exception.
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            wait.CancelAfter(_options.SignInTimeout);
            IReadOnlyDictionary<string, string> answer;
            try
            {
                answer = await redirect.WaitAsync(wait.Token);
            }
            catch (OperationCanceledException)
            {
                return new SocialLoginResult(null, true, null);
            }
            // An error takes precedence over a code. "access_denied" means the member declined and
            // counts as cancelled; other errors show their description, or the bare error code if
            // there is none.
            if (answer.TryGetValue("error", out var error))
                return error == "access_denied"
                    ? new SocialLoginResult(null, true, null)
                    : new SocialLoginResult(null, false, answer.GetValueOrDefault("error_description") ?? error);
            if (!answer.TryGetValue("code", out var code))
                return new SocialLoginResult(null, false, "The sign-in answer had no code");
            // The exchange repeats the redirect address used for the authorize page, and takes the
            // caller's token instead of the wait's, so time spent in the browser does not shorten
            // it.
            return await ExchangeAsync(code, verifier, redirect.RedirectUri, cancellationToken);
        }
        finally
        {
            _onGameShown?.Invoke(true);
        }
    }

    /// <summary>
    /// Works locally: no request goes to the network, so the server is not told.
    /// </summary>
    public void LogOut()
    {
        _token = null;
        _options.TokenStore?.Clear();
    }

    public async Task<GraphResult> GraphRequestAsync(string path, CancellationToken cancellationToken = default)
    {
        // A leading slash is removed because the path is appended to "social/graph/";
        // "/me?fields=name" and "me?fields=name" reach the same address.
        var (error, text) = await SendAsync(HttpMethod.Get, path.TrimStart('/'), null, cancellationToken);
        return new GraphResult(error, text, Parse(text));
    }

    public async Task<AppRequestResult> AppRequestAsync(string message, IReadOnlyList<string> to,
        CancellationToken cancellationToken = default)
    {
        var (error, text) = await SendAsync(HttpMethod.Post, "me/apprequests", new { to, message }, cancellationToken);
        if (error is not null)
            return new AppRequestResult(null, [], false, error);
        var answer = Parse(text);
        // Entries that are not strings are left out, and a missing or differently shaped "to"
        // gives an empty list.
        var recipients = answer.GetValueOrDefault("to") is List<object?> list ? list.OfType<string>().ToList() : [];
        return new AppRequestResult(answer.GetValueOrDefault("request") as string, recipients, false, null);
    }

    public async Task<ShareLinkResult> ShareLinkAsync(Uri link, string title, string description,
        CancellationToken cancellationToken = default)
    {
        var (error, text) = await SendAsync(HttpMethod.Post, "me/feed",
            new { link = link.ToString(), title, description }, cancellationToken);
        return error is not null
            ? new ShareLinkResult(null, false, error)
            : new ShareLinkResult(Parse(text).GetValueOrDefault("id") as string, false, null);
    }

    public void Dispose()
    {
        if (_ownsHttp)
            _http.Dispose();
    }

    private async Task<SocialLoginResult> ExchangeAsync(string code, string verifier, Uri redirectUri,
        CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_options.Timeout);
        try
        {
            using var response = await _http.PostAsync(new Uri(_options.BaseAddress, "social/oauth/token"),
                new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = redirectUri.ToString(),
                    ["client_id"] = _options.ClientId, ["code_verifier"] = verifier,
                }), timeout.Token);
            // The body is parsed before the status is checked, since a refusal carries its
            // explanation there. Text that is not a JSON object parses to an empty dictionary and
            // ends as "The sign-in was refused".
            var answer = Parse(await response.Content.ReadAsStringAsync(timeout.Token));
            if (!response.IsSuccessStatusCode || answer.GetValueOrDefault("access_token") is not string tokenString
                || answer.GetValueOrDefault("user_id") is not string userId)
                return new SocialLoginResult(null, false,
                    answer.GetValueOrDefault("error_description") as string ?? "The sign-in was refused");
            // Without a numeric expires_in the token is taken to last 3600 seconds from now.
            var seconds = answer.GetValueOrDefault("expires_in") is double s ? s : 3600;
            var scope = answer.GetValueOrDefault("scope") as string ?? "";
            // The permissions are those the server reports, not those asked for. Spaces and commas
            // both separate, so "name, friends" gives two entries.
            var token = new SocialAccessToken(userId, scope.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries),
                tokenString, DateTimeOffset.UtcNow.AddSeconds(seconds));
            _token = token;
            _options.TokenStore?.Save(token);
            return new SocialLoginResult(token, false, null);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // Reached when the time limit ran out; if the caller cancelled, the filter does not
            // match and the exception goes on to the caller.
            return new SocialLoginResult(null, false, "The social network did not answer in time");
        }
        catch (HttpRequestException)
        {
            return new SocialLoginResult(null, false, "Cannot reach the social network");
        }
    }

    /// <summary>One call of the graph API; the error text is null on success.</summary>
    private async Task<(string? Error, string Text)> SendAsync(HttpMethod method, string path, object? body,
        CancellationToken cancellationToken)
    {
        // Taken once, so the header below uses the very token that passed the expiry check.
        // Without a live one nothing is sent.
        var token = CurrentAccessToken;
        if (token is null)
            return ("Not logged in", "");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_options.Timeout);
        // The path is resolved relative to the base address, so the base's last segment survives
        // only with a trailing slash: "/app/" keeps "app", "/app" loses it.
        using var request = new HttpRequestMessage(method, new Uri(_options.BaseAddress, "social/graph/" + path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
        if (body is not null)
            request.Content = JsonContent.Create(body);
        try
        {
            using var response = await _http.SendAsync(request, timeout.Token);
            var text = await response.Content.ReadAsStringAsync(timeout.Token);
            if (response.IsSuccessStatusCode)
                return (null, text);
            // The expected refusal looks like {"error":{"message":"Too many"}}, which yields "Too
            // many". In other shapes the status number is reported, for example 403.
            var message = Parse(text).GetValueOrDefault("error") is Dictionary<string, object?> error
                ? error.GetValueOrDefault("message") as string : null;
            // The raw body goes back along with the error, so GraphRequestAsync can still offer
            // its parsed content.
            return (message ?? $"The social network refused the request ({(int)response.StatusCode})", text);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return ("The social network did not answer in time", "");
        }
        catch (HttpRequestException)
        {
            return ("Cannot reach the social network", "");
        }
    }

    private static string Query(Dictionary<string, string> values) =>
        string.Join('&', values.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));

    /// <summary>A JSON object as dictionaries, lists and plain values; empty for anything that is not one.</summary>
    internal static IReadOnlyDictionary<string, object?> Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            // Valid JSON whose root is an array or a plain value fails the cast and also becomes
            // an empty dictionary, so callers can look up keys without a null check.
            return Convert(document.RootElement) as Dictionary<string, object?> ?? new Dictionary<string, object?>();
        }
        catch (JsonException)
        {
            return new Dictionary<string, object?>();
        }
    }

    /// <summary>
    /// Recurses through nested objects and lists. Numbers become double, so {"id":5} holds 5.0, and
    /// a caller that casts the id to string gets null.
    /// </summary>
    private static object? Convert(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => Convert(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
