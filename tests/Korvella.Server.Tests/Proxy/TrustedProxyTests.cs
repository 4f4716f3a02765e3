/*
 * Checks how the server reads its trusted proxy list and what it then believes of forwarded
 * headers. The parsing tests call `TrustedProxies` directly, while the others start a server per
 * case with the entry in its settings and connect over loopback, so the entry decides whether the
 * test itself counts as a proxy. The effect is observed from outside: in which request hits the
 * per-address limit, and in whether the social session cookie is marked secure.
 */
using System.Net;
using System.Text.RegularExpressions;
using Korvella.Server.Hosting;
using Korvella.Server.Social;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Proxy;

/// <summary>X-Forwarded-For and X-Forwarded-Proto count only when they come from a configured proxy.</summary>
public sealed partial class TrustedProxyTests
{
    /// <summary>
    /// A bare address becomes a network of that single host, with the full prefix length: 32 bits
    /// for IPv4 and 128 for IPv6. Spaces around an entry are ignored.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1/32")]
    [InlineData(" 10.0.0.0/8 ", "10.0.0.0/8")]
    [InlineData("::1", "::1/128")]
    [InlineData("fd00::/8", "fd00::/8")]
    [InlineData("192.168.1.0/24", "192.168.1.0/24")]
    public void Addresses_and_networks_are_read(string entry, string network)
    {
        Assert.True(TrustedProxies.TryParse(entry, out var parsed));
        Assert.Equal(network, parsed.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("nginx")]
    [InlineData("10.0.0.0/33")]
    [InlineData("10.0.0.1/8")]
    [InlineData("300.1.1.1")]
    [InlineData("*")]
    public void Anything_else_is_refused(string entry) => Assert.False(TrustedProxies.TryParse(entry, out _));

    [Fact]
    public async Task A_server_with_a_malformed_proxy_entry_does_not_start()
    {
        // Any exception type will do, but its message must name the setting, so that an operator
        // can find the bad entry.
        var error = await Assert.ThrowsAnyAsync<Exception>(() =>
            ServerInstance.StartAsync(new Dictionary<string, string> { ["TrustedProxies:0"] = "nginx" }));
        Assert.Contains("TrustedProxies", error.Message);
    }

    /// <summary>
    /// Four logins with three allowed per address a minute, each naming another player's address (and a forged
    /// hop in front of the last one): behind a trusted proxy each player has a budget of their own; from an
    /// untrusted peer the headers are ignored and the fourth is refused.
    /// </summary>
    public static TheoryData<string, string?, string, bool> Budgets => new()
    {
        { "trusted proxy, one player each", "127.0.0.1", "203.0.113.{0}", false },
        { "trusted network, one player each", "127.0.0.0/8", "203.0.113.{0}", false },
        { "trusted proxy, forged hops before the same player", "127.0.0.1", "198.51.100.{0}, 203.0.113.9", true },
        { "no proxy configured", null, "203.0.113.{0}", true },
        { "another proxy configured", "10.1.2.3", "203.0.113.{0}", true },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public async Task Per_address_limits_see_the_player_behind_a_trusted_proxy_only(string what, string? trusted,
        string forwardedFor, bool fourthRefused)
    {
        var settings = new Dictionary<string, string> { ["Limits:AccountRequestsPerAddressPerMinute"] = "3" };
        if (trusted is not null)
            settings["TrustedProxies:0"] = trusted;
        // A fresh server per case starts with empty counters; a shared one would carry requests
        // over from the case before.
        await using var server = await ServerInstance.StartAsync(settings);
        using var http = server.CreateClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 1; i <= 4; i++)
        {
            // Each request logs in with a new custom id, so a limit per account can't be what
            // refuses the fourth.
            using var request = new HttpRequestMessage(HttpMethod.Post, "backend/login/custom-id")
            {
                Content = JsonContent(new { customId = Guid.NewGuid().ToString(), createAccount = true }),
            };
            request.Headers.Add("X-Korvella-Title", "4B7E");
            request.Headers.Add("X-Forwarded-For", string.Format(forwardedFor, i));
            using var response = await http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        // The first three must succeed in every case; otherwise a 429 on the fourth could come
        // from something other than the budget of three.
        Assert.True(statuses.Take(3).All(s => s == HttpStatusCode.OK), $"{what}: {string.Join(' ', statuses)}");
        Assert.True((statuses[3] == HttpStatusCode.TooManyRequests) == fourthRefused,
            $"{what}: {string.Join(' ', statuses)}");
    }

    public static TheoryData<string?, bool> Secure => new() { { "127.0.0.1", true }, { null, false } };

    [Theory]
    [MemberData(nameof(Secure))]
    public async Task The_social_cookie_is_secure_behind_a_trusted_tls_proxy(string? trusted, bool secure)
    {
        var settings = new Dictionary<string, string>();
        if (trusted is not null)
            settings["TrustedProxies:0"] = trusted;
        await using var server = await ServerInstance.StartAsync(settings);
        // Cookies by hand: a browser behind the proxy speaks https, so it would send secure cookies back.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false })
        {
            BaseAddress = server.BaseAddress,
        };
        http.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");
        http.DefaultRequestHeaders.Add("X-Forwarded-For", "203.0.113.20");
        using var form = await http.GetAsync("social/signup");
        var page = await form.Content.ReadAsStringAsync();
        // Keeps only the name=value part of each Set-Cookie header and drops attributes such as
        // path, which don't belong in a Cookie request header.
        var antiforgery = string.Join("; ", form.Headers.GetValues("Set-Cookie").Select(c => c.Split(';')[0]));
        using var post = new HttpRequestMessage(HttpMethod.Post, "social/signup")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["__RequestVerificationToken"] = FormToken().Match(page).Groups[1].Value,
                ["name"] = "Proxied Player", ["email"] = $"p{Guid.NewGuid():N}@example.org", ["password"] = "secret1",
            }),
        };
        // The antiforgery check needs this cookie together with the token from the same page's
        // form. The handler has its cookie container off, so the header has to be set by hand.
        post.Headers.Add("Cookie", antiforgery);
        using var signedUp = await http.SendAsync(post);
        // Redirects aren't followed, which leaves the signup response itself, with its Set-Cookie
        // headers, open to inspection.
        Assert.Equal(HttpStatusCode.Redirect, signedUp.StatusCode);
        var cookie = Assert.Single(signedUp.Headers.GetValues("Set-Cookie"),
            c => c.StartsWith(SocialSessions.Cookie + "=", StringComparison.Ordinal));
        // Compares whole attributes after trimming, so "secure" inside the cookie's value or
        // another attribute can't match by accident.
        Assert.Equal(secure, cookie.Split(';').Any(p => p.Trim().Equals("secure", StringComparison.OrdinalIgnoreCase)));
    }

    private static HttpContent JsonContent(object body) => System.Net.Http.Json.JsonContent.Create(body);

    /// <summary>
    /// Group 1 is the token. The pattern relies on the page writing the name attribute directly
    /// before value, one space apart.
    /// </summary>
    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
