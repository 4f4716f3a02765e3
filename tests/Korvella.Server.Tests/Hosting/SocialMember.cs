using System.Net;
using System.Text.RegularExpressions;
using Korvella.Platform.Social;

namespace Korvella.Server.Tests.Hosting;

/// <summary>
/// A member of the social network driving its pages over plain HTTP with a cookie jar, the way a browser
/// would; also a <see cref="ISystemBrowser"/> that answers the game's sign-in page for this member.
/// </summary>
public sealed partial class SocialMember : ISystemBrowser, IDisposable
{
    private readonly HttpClient _http;
    private readonly List<Task> _flows = [];

    private SocialMember(Uri server)
    {
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        _http = new HttpClient(handler)
        {
            BaseAddress = server,
        };
    }

    public string Id { get; private set; } = "";

    public string Name { get; private set; } = "";

    public string Email { get; private set; } = "";

    /// <summary>What the member does on the consent page: "allow" or "deny".</summary>
    public string Decision { get; set; } = "allow";

    public HttpClient Http => _http;

    public static async Task<SocialMember> SignUpAsync(Uri server, string name)
    {
        var member = new SocialMember(server) { Name = name, Email = $"s{Guid.NewGuid():N}@example.org" };
        var reply = await member.PostFormAsync("social/signup", "social/signup", new()
        {
            ["name"] = name, ["email"] = member.Email, ["password"] = "secret1",
        });
        if (reply.StatusCode != HttpStatusCode.Redirect)
            throw new InvalidOperationException("sign-up failed: " + await reply.Content.ReadAsStringAsync());
        var home = await member._http.GetStringAsync("social");
        member.Id = MyId().Match(home).Groups[1].Value;
        return member;
    }

    /// <summary>Sends a friend request by id, or accepts theirs.</summary>
    public Task<HttpResponseMessage> AddFriendAsync(SocialMember other) => AddFriendByIdAsync(other.Id);

    public Task<HttpResponseMessage> AddFriendByIdAsync(string id) =>
        PostFormAsync("social/friends", "social/friends/add", new() { ["who"] = id });

    public async Task BefriendAsync(SocialMember other)
    {
        await AddFriendAsync(other);
        await other.AddFriendAsync(this);
    }

    /// <summary>Posts a form of the page at <paramref name="pagePath"/>, with that page's CSRF token.</summary>
    public async Task<HttpResponseMessage> PostFormAsync(string pagePath, string action,
        Dictionary<string, string> fields)
    {
        var page = await _http.GetStringAsync(pagePath);
        fields["__RequestVerificationToken"] = FormToken().Match(page).Groups[1].Value;
        return await _http.PostAsync(action, new FormUrlEncodedContent(fields));
    }

    /// <summary>The location the consent answer sends the browser to (the app's loopback address).</summary>
    public async Task<Uri> AuthorizeAsync(Uri authorize)
    {
        var consent = await _http.GetAsync(authorize);
        var page = await consent.Content.ReadAsStringAsync();
        if (consent.StatusCode != HttpStatusCode.OK)
            return consent.Headers.Location
                ?? throw new InvalidOperationException($"{(int)consent.StatusCode}: {page}");
        var form = Regex.Matches(page, "<form method=\"post\" action=\"/social/oauth/authorize\"[^>]*>(.*?)</form>",
            RegexOptions.Singleline).First(m => m.Value.Contains($"value=\"{Decision}\""));
        var fields = Regex.Matches(form.Value, "name=\"([^\"]+)\" value=\"([^\"]*)\"")
            .ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
        var answer = await _http.PostAsync("social/oauth/authorize", new FormUrlEncodedContent(fields));
        return answer.Headers.Location ?? throw new InvalidOperationException($"{(int)answer.StatusCode}: "
            + await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Plays the browser: consents, then follows the redirect to the app's loopback listener.</summary>
    public bool Open(Uri address)
    {
        _flows.Add(Task.Run(async () =>
        {
            var back = await AuthorizeAsync(address);
            using var loopback = new HttpClient();
            await loopback.GetAsync(back);
        }));
        return true;
    }

    /// <summary>Rethrows what went wrong in a browser flow started by <see cref="Open"/>.</summary>
    public Task FlowsAsync() => Task.WhenAll(_flows);

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    [GeneratedRegex("<code id=\"my-id\">([0-9]+)</code>")]
    private static partial Regex MyId();
}
