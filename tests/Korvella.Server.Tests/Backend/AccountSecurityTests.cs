/*
 * Exercises the parts of account handling that depend on time, limits or settings: ticket expiry,
 * password reset by mail, rate limits and what reaches the log. Tests that need time to pass hand
 * the server a ManualClock through StartWithClock and move Now forward instead of waiting. Mails
 * are read back from the outbox folder in the server's data directory. The servers are not shared,
 * since a moved clock or a lowered limit would upset other tests; the password hash test needs no
 * server at all.
 */
using System.Net;
using System.Text.RegularExpressions;
using Dapper;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tests.Backend;

/// <summary>Tickets, reset links, rate limits and logs: each test on a server of its own settings.</summary>
public sealed partial class AccountSecurityTests
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Replaces the server's TimeProvider with the given clock, so setting clock.Now later changes
    /// the time for the running server. The log capture is added only when a test asks for it.
    /// </summary>
    private static Task<ServerInstance> StartWithClock(ManualClock clock, Dictionary<string, string>? settings = null,
        LogCapture? logs = null) =>
        ServerInstance.StartAsync(settings, replaceServices: services =>
        {
            services.AddSingleton<TimeProvider>(clock);
            if (logs is not null)
                services.AddSingleton<ILoggerProvider>(logs);
        });

    [Fact]
    public async Task An_expired_ticket_is_refused_and_a_fresh_login_works_again()
    {
        var clock = new ManualClock(Start);
        await using var server = await StartWithClock(clock, new() { ["SessionTicketLifetime"] = "01:00:00" });
        using var http = server.CreateClient();
        var api = new Api(http);
        var customId = Guid.NewGuid().ToString();
        await api.GuestAsync(customId);
        await api.OkAsync("user-data/get", new { });

        // One second past the lifetime of one hour, counted from the login at Start.
        clock.Now = Start.AddHours(1).AddSeconds(1);
        Assert.Equal("NotAuthenticated", await api.CodeAsync("user-data/get", new { }, HttpStatusCode.Unauthorized));
        // The same custom id signs in again; an expired ticket ends the session, not the account.
        await api.GuestAsync(customId);
        await api.OkAsync("user-data/get", new { });
    }

    [Fact]
    public async Task Expired_tickets_are_swept_from_the_table_a_day_after_they_run_out()
    {
        var clock = new ManualClock(Start);
        await using var server = await StartWithClock(clock, new() { ["SessionTicketLifetime"] = "01:00:00" });
        using var http = server.CreateClient();
        await new Api(http).GuestAsync();
        // This second ticket runs out at Start + 2 h, an hour after the first one.
        clock.Now = Start.AddHours(1);
        await new Api(http).GuestAsync();
        // Counts the rows in the table itself, because over HTTP an expired ticket and a deleted
        // one are both refused.
        async Task<long> Tickets()
        {
            await using var connection = await server.Get<Database>().OpenAsync();
            return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM session_tickets");
        }

        // The first ticket has now been expired for a day and a minute and is swept. The second
        // has been expired for only 23 hours and a minute, so its row must stay, which makes the
        // count 1.
        clock.Now = Start.AddHours(1).AddDays(1).AddMinutes(1);
        // The sweep is called directly, so the test does not depend on when the server would run
        // it.
        await server.Get<ExpiredRowSweeper>().SweepAsync();
        Assert.Equal(1, await Tickets());
    }

    [Fact]
    public async Task Recovery_mail_link_sets_a_new_password_once_and_ends_old_sessions()
    {
        await using var server = await ServerInstance.StartAsync();
        using var http = server.CreateClient();
        var api = new Api(http);
        var email = $"r{Guid.NewGuid():N}@example.org";
        await api.RegisterAsync(email, "old-secret");
        // Kept from before the reset, to check at the end that the password change closed this
        // session.
        var oldTicket = api.Ticket;

        await api.OkAsync("recovery", new { email });
        var mail = Assert.Single(Outbox.Messages(server.DataDir));
        Assert.Equal(email, mail.To.Mailboxes.Single().Address);
        var link = Outbox.ResetLink(server.DataDir, email);
        // The link has to point at the address this server listens on, or the request below would
        // go elsewhere.
        Assert.Equal(server.BaseAddress.Authority, link.Authority);
        // The mail file holds a working reset link, so only its owner may read or write it.
        // Windows has no Unix file modes, and asking for one there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Directory.GetFiles(Path.Combine(server.DataDir, "outbox")).Single()));

        // Opening the page does not use up the link; the token still works in the posts below.
        var page = await http.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // The page's address carries the token, and this header keeps the browser from passing it
        // on as a referrer.
        Assert.Equal("no-referrer", page.Headers.GetValues("Referrer-Policy").Single());
        var token = TokenField().Match(await page.Content.ReadAsStringAsync()).Groups[1].Value;

        // Two different passwords are refused without spending the token: the next post succeeds
        // with the same one.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostReset(http, token, "new-secret", "different")).StatusCode);
        var done = await PostReset(http, token, "new-secret", "new-secret");
        Assert.Equal(HttpStatusCode.OK, done.StatusCode);
        Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());

        Assert.Equal("InvalidEmailOrPassword",
            await api.CodeAsync("login/email", new { email, password = "old-secret" }));
        await api.OkAsync("login/email", new { email, password = "new-secret" });
        // The old ticket is passed explicitly, so the call does not depend on the ticket the
        // helper holds by now.
        var (_, stale) = await api.PostAsync("user-data/get", new { }, ticket: oldTicket);
        Assert.Equal("NotAuthenticated", stale.GetProperty("code").GetString());

        // The link works once.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(link)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest,
            (await PostReset(http, token, "third-secret", "third-secret")).StatusCode);
        // The refused third password left the second one in force.
        await api.OkAsync("login/email", new { email, password = "new-secret" });
    }

    [Fact]
    public async Task A_reset_link_expires_and_a_newer_one_replaces_it()
    {
        var clock = new ManualClock(Start);
        await using var server = await StartWithClock(clock);
        using var http = server.CreateClient();
        var api = new Api(http);
        var email = $"x{Guid.NewGuid():N}@example.org";
        await api.RegisterAsync(email);

        await api.OkAsync("recovery", new { email });
        var first = Outbox.ResetLink(server.DataDir, email);
        // The second link is issued at Start + 1 min, so its lifetime is counted from there.
        clock.Now = Start.AddMinutes(1);
        await api.OkAsync("recovery", new { email });
        var second = Outbox.ResetLink(server.DataDir, email);
        Assert.NotEqual(first, second);
        // Hardly any time has passed, so the first link is refused because of the newer one and
        // not because of its age.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(first)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(second)).StatusCode);

        // The server was started without a lifetime of its own, so the default of ServerSettings
        // gives the right limit, and one second more goes past it.
        clock.Now = Start.AddMinutes(1) + new ServerSettings().ResetLinkLifetime + TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(second)).StatusCode);
    }

    /// <summary>
    /// The first row repeats one address, so the count per account fills up; the second uses a new
    /// address each time, so only the count per client address can. The function gets the number of
    /// the attempt, from 0 to 3.
    /// </summary>
    public static TheoryData<string, string, Func<int, object>> RateLimited => new()
    {
        { "logins of one account", "Limits:LoginsPerAccountPerMinute",
            _ => new { email = "same@example.org", password = "wrong-password" } },
        { "requests of one address", "Limits:AccountRequestsPerAddressPerMinute",
            i => new { email = $"other{i}@example.org", password = "wrong-password" } },
    };

    [Theory]
    [MemberData(nameof(RateLimited))]
    public async Task Logins_over_the_limit_get_429(string name, string setting, Func<int, object> body)
    {
        // Only the setting under test is lowered to 3; the first three wrong logins must still be
        // answered with 401.
        await using var server = await ServerInstance.StartAsync(new Dictionary<string, string> { [setting] = "3" });
        using var http = server.CreateClient();
        var api = new Api(http);
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await api.PostAsync("login/email", body(i))).Status);
        var (status, json) = await api.PostAsync("login/email", body(3));
        Assert.True(status == HttpStatusCode.TooManyRequests, name);
        Assert.Equal("TooManyRequests", json.GetProperty("code").GetString());
    }

    [Fact]
    public async Task Recovery_mails_are_limited_per_account()
    {
        await using var server = await ServerInstance.StartAsync(
            new Dictionary<string, string> { ["Limits:RecoveryMailsPerAccountPerHour"] = "2" });
        using var http = server.CreateClient();
        var api = new Api(http);
        var email = $"m{Guid.NewGuid():N}@example.org";
        await api.RegisterAsync(email);
        await api.OkAsync("recovery", new { email });
        await api.OkAsync("recovery", new { email });
        Assert.Equal("TooManyRequests", await api.CodeAsync("recovery", new { email }, HttpStatusCode.TooManyRequests));
        // The refused third request must not have sent a mail.
        Assert.Equal(2, Outbox.Messages(server.DataDir).Count);
    }

    [Fact]
    public async Task Logs_name_requests_but_never_passwords_tickets_tokens_or_reset_links()
    {
        var logs = new LogCapture();
        // Stands at the present time and is not moved; StartWithClock is used here for its log
        // capture.
        await using var server = await StartWithClock(new ManualClock(DateTimeOffset.UtcNow), logs: logs);
        using var http = server.CreateClient();
        var api = new Api(http);
        var email = $"l{Guid.NewGuid():N}@example.org";
        const string password = "Pa55word-never-logged";
        await api.RegisterAsync(email, password);
        var ticket = api.Ticket!;
        var realtime = (await api.OkAsync("realtime-token",
            new { applicationId = server.Get<RealtimeTokens>().ApplicationId })).GetProperty("token").GetString()!;
        await api.OkAsync("login/email", new { email, password });
        // The wrong password begins with the right one, so the search for the password below also
        // catches a log line that quotes a failed login.
        await api.CodeAsync("login/email", new { email, password = password + "x" });
        await api.OkAsync("recovery", new { email });
        var link = Outbox.ResetLink(server.DataDir, email);
        await http.GetAsync(link);
        // Searched for in its unescaped form as well, because the escaped one in link.Query may be
        // spelled differently.
        var token = Uri.UnescapeDataString(link.Query["?token=".Length..]);

        // The request line is written once the response is out, so the last one may trail the reply a little.
        for (var wait = 0; wait < 100 && !logs.Lines.Any(l => l.Contains("GET /account/reset 200")); wait++)
            await Task.Delay(50);
        // The wait gives up after 100 rounds of 50 ms, about five seconds; if the line is still
        // missing, an assertion below fails instead of the test hanging.
        var all = string.Join('\n', logs.Lines);
        // Both lines must be present first, since an empty log would pass the search for secrets
        // without proving anything.
        Assert.Contains("POST /backend/login/email 200", all);
        Assert.Contains("GET /account/reset 200", all);
        foreach (var secret in new[] { password, ticket, realtime, token, link.Query })
            Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void Password_hashes_name_their_algorithm_and_default_cost_and_older_costs_ask_for_a_rehash()
    {
        var hasher = new PasswordHasher(Options.Create(new ServerSettings()));
        var hash = hasher.Hash("correct horse");
        // The stored text carries the algorithm, the iteration count and two Base64 parts. The 44
        // characters of the last one hold 32 bytes, the size of a SHA-256 result.
        Assert.Matches(@"^pbkdf2-sha256\$600000\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", hash);
        Assert.True(hasher.Verify("correct horse", hash, out var rehash));
        Assert.False(rehash);
        Assert.False(hasher.Verify("correct horsE", hash, out _));
        // The same password gives another hash each time, so hashes can only be checked through
        // Verify and not by comparing them.
        Assert.NotEqual(hash, hasher.Hash("correct horse"));

        // Verify takes the cost from the stored hash, so one made with 1000 iterations still
        // matches under the default of 600000. It then sets rehash, so the caller can store a
        // stronger one.
        var cheap = new PasswordHasher(Options.Create(new ServerSettings { PasswordIterations = 1000 })).Hash("pw");
        Assert.True(hasher.Verify("pw", cheap, out rehash));
        Assert.True(rehash);
        // An unknown algorithm and a missing hash count as a failed check and do not throw.
        Assert.False(hasher.Verify("pw", "md5$1$abc$def", out _));
        Assert.False(hasher.Verify("pw", null, out _));
    }

    private static Task<HttpResponseMessage> PostReset(HttpClient http, string token, string password,
        string confirm) =>
        http.PostAsync("account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = password, ["confirm"] = confirm,
        }));

    /// <summary>
    /// Depends on name standing directly before value in the page's HTML; group 1 is the text up to
    /// the closing quote.
    /// </summary>
    [GeneratedRegex("name=\"token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
