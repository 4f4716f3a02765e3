/*
 * Checks logout from three sides: raw requests to one server and to its successor on the same data
 * directory, two servers that share a PostgreSQL database, and BackendClient's own sign-out. The
 * raw tests switch sessions by setting Api.Ticket and use user-data/get to ask whether a ticket is
 * still live. The client test records the tickets that go out and looks them up in the server's
 * AccountStore.
 */
using System.Net;
using System.Security.Cryptography;
using Korvella.Platform.Backend;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Backend;

/// <summary>
/// <c>logout</c> ends one session at once: its ticket is refused right after, after a restart, and by every node
/// of the deployment; the account's other sessions go on.
/// </summary>
public sealed class LogoutTests
{
    [Fact]
    public async Task A_logged_out_ticket_is_refused_at_once_and_after_a_restart_while_other_sessions_go_on()
    {
        var dataDir = Directory.CreateTempSubdirectory("korvella-logout-").FullName;
        try
        {
            var customId = Guid.NewGuid().ToString();
            string ended, kept;
            await using (var server = await ServerInstance.StartAsync(dataDir: dataDir))
            {
                using var http = server.CreateClient();
                var api = new Api(http);
                // Two logins with one custom id give two sessions of one account. GuestAsync puts
                // the new ticket in api.Ticket, so the first has to be saved before the second
                // login replaces it.
                await api.GuestAsync(customId);
                ended = api.Ticket!;
                await api.GuestAsync(customId);
                kept = api.Ticket!;

                await api.OkAsync("user-data/get", new { });
                api.Ticket = ended;
                await api.OkAsync("logout", new { });
                Assert.Equal("NotAuthenticated", await api.CodeAsync("user-data/get", new { }, HttpStatusCode.Unauthorized));
                // Logout needs a live ticket like other calls, so repeating it with the ended one
                // is refused and does not pass as already done.
                Assert.Equal("NotAuthenticated", await api.CodeAsync("logout", new { }, HttpStatusCode.Unauthorized));
                api.Ticket = kept;
                await api.OkAsync("user-data/get", new { });
            }

            // The first server was disposed at the end of its block, so this one has only the data
            // directory to learn from. Both the end of one session and the life of the other must
            // have been stored there.
            await using var restarted = await ServerInstance.StartAsync(dataDir: dataDir);
            using var again = restarted.CreateClient();
            var after = new Api(again) { Ticket = ended };
            Assert.Equal("NotAuthenticated", await after.CodeAsync("user-data/get", new { }, HttpStatusCode.Unauthorized));
            after.Ticket = kept;
            await after.OkAsync("user-data/get", new { });
        }
        finally
        {
            // Runs after the restarted server has been disposed, because that was declared inside
            // the try; its files are no longer in use by then.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_ticket_logged_out_on_one_node_is_refused_by_the_other()
    {
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        await using var database = await TestDatabase.CreateAsync();
        // Both nodes are started from the same settings: one database, one signing key and one
        // cluster id. The key and the eight random hex digits in the cluster id are new on each
        // run, which keeps runs apart.
        var shared = new Dictionary<string, string>
        {
            ["Postgres"] = database.ConnectionString,
            ["SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Realtime:ClusterId"] = "test-" + Guid.NewGuid().ToString("N")[..8],
        };
        // The database outlives both nodes: the test, not a node, drops it.
        await using var first = await ServerInstance.StartAsync(shared);
        await using var second = await ServerInstance.StartAsync(shared);
        using var firstHttp = first.CreateClient();
        using var secondHttp = second.CreateClient();
        var onFirst = new Api(firstHttp);
        await onFirst.GuestAsync();
        var onSecond = new Api(secondHttp) { Ticket = onFirst.Ticket };
        // The second node has to accept the ticket before the logout. This proves the session is
        // shared, and it means that a node which went on trusting a ticket it had seen would fail
        // the check below.
        await onSecond.OkAsync("user-data/get", new { });

        await onFirst.OkAsync("logout", new { });
        Assert.Equal("NotAuthenticated",
            await onSecond.CodeAsync("user-data/get", new { }, HttpStatusCode.Unauthorized));
    }

    [Fact]
    public async Task The_client_ends_its_session_on_the_server_and_forgets_the_ticket()
    {
        await using var server = await ServerInstance.StartAsync();
        // The recorder sits inside the HttpClient handed to the BackendClient, so it sees the
        // requests as the client really sends them.
        var seen = new TicketRecorder();
        using var http = new HttpClient(seen);
        using var client = new BackendClient(
            new BackendClientOptions { BaseAddress = server.BaseAddress, TitleId = "4B7E" }, http);
        await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);
        await client.GetFriendsAsync(includeSocialFriends: false);
        // The ticket is taken from the recorded traffic. Distinct allows for repeated use; Single
        // fails if none was sent or if the client used two.
        var ticket = Assert.Single(seen.Tickets.Distinct());
        var store = server.Get<Korvella.Server.Backend.AccountStore>();
        Assert.NotNull(await store.FindTicketAccountAsync(ticket));

        await client.SignOutAsync();
        Assert.False(client.IsLoggedIn);
        // The client forgetting its ticket would not show that the server ended the session, so
        // the store is asked as well.
        Assert.Null(await store.FindTicketAccountAsync(ticket));
        await client.SignOutAsync(); // not logged in any more: nothing to send
        // One ticket came from the friends request and one from the first sign-out. The login
        // carried none, and the second sign-out sent no ticket.
        Assert.Equal(2, seen.Tickets.Count);
    }

    /// <summary>Passes requests on and keeps the session tickets they carried.</summary>
    private sealed class TicketRecorder() : DelegatingHandler(new HttpClientHandler())
    {
        /// <summary>
        /// A plain list is enough because the test awaits each client call before it starts the
        /// next and before it reads the tickets.
        /// </summary>
        public List<string> Tickets { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request,
            CancellationToken cancellationToken)
        {
            // Only the part after the scheme is kept, which is the ticket itself. A request
            // without that header, such as the login, adds nothing and is still passed on.
            if (request.Headers.Authorization?.Parameter is { } ticket)
                Tickets.Add(ticket);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
