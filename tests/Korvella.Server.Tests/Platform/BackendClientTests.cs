/*
 * Drives the game's `BackendClient` over real HTTP and checks both its results and the error codes
 * its failures carry. Two tests share the class fixture's server and take fresh ids or addresses
 * for the accounts they create, so accounts left by an earlier test don't collide. The other three
 * bring their own endpoint: a port that refuses, a listener that stays silent and a server with a
 * lowered login limit. Failures are read through `Fault`, which unwraps the exception to the error
 * inside it.
 */
using System.Net;
using System.Net.Sockets;
using Korvella.Platform.Backend;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Platform;

/// <summary>The game's backend client against the real server, and against servers down or never answering.</summary>
public sealed class BackendClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each call builds a separate client with its own login state, which lets one test act as two
    /// players at once. The default title is the one the server accepts; passing another exercises
    /// the refusal.
    /// </summary>
    private BackendClient Client(string titleId = "4B7E") =>
        new(new BackendClientOptions { BaseAddress = fixture.Server.BaseAddress, TitleId = titleId });

    /// <summary>
    /// `ThrowsAsync` matches the exact type, so a call that succeeds, or fails with a raw HTTP or
    /// cancellation exception, fails the test here instead of yielding an error.
    /// </summary>
    private static async Task<BackendError> Fault(Func<Task> call) =>
        (await Assert.ThrowsAsync<BackendException>(call)).Error;

    [Fact]
    public async Task A_session_runs_login_profile_token_and_friends_through_the_client()
    {
        using var alice = Client();
        using var bob = Client();
        var login = await alice.LoginWithCustomIdAsync(Guid.NewGuid().ToString(), createAccount: true);
        Assert.True(login.NewlyCreated);
        Assert.Equal(login.PlayFabId, alice.PlayFabId);
        var bobLogin = await bob.RegisterAsync($"c{Guid.NewGuid():N}@example.org", "secret1");

        await alice.UpdateDisplayNameAsync(login.PlayFabId);
        await alice.UpdateUserDataAsync(
            new Dictionary<string, string> { ["TotalEarnings"] = "5000", ["PlayerName"] = "Guest123456" });
        // The second update must merge with the first: the read below still finds TotalEarnings
        // next to Note. The private permission covers only the key sent here, so bob goes on
        // seeing PlayerName.
        await alice.UpdateUserDataAsync(new Dictionary<string, string?> { ["Note"] = "mine" },
            UserDataPermission.Private);
        var own = await alice.GetUserDataAsync(login.PlayFabId);
        Assert.Equal("5000", own["TotalEarnings"]);
        Assert.Equal("mine", own["Note"]);
        var seen = await bob.GetUserDataAsync(login.PlayFabId);
        Assert.Equal("Guest123456", seen["PlayerName"]);
        Assert.False(seen.ContainsKey("Note"));

        // The application id is padded with spaces on purpose; the token issued for it must still
        // verify for alice's id.
        var token = await alice.GetRealtimeTokenAsync(" " + fixture.Server.Get<RealtimeTokens>().ApplicationId + " ");
        Assert.True(fixture.Server.Get<RealtimeTokens>().Verify(login.PlayFabId, token).IsValid);

        await alice.AddFriendAsync(bobLogin.PlayFabId);
        Assert.Equal(bobLogin.PlayFabId, Assert.Single(await alice.GetFriendsAsync(true)).FriendPlayFabId);
        await alice.RemoveFriendAsync(bobLogin.PlayFabId);
        Assert.Empty(await alice.GetFriendsAsync(false));

        // Logging out drops the client's session, and the next call must fault with the client's
        // own NotLoggedIn code.
        alice.LogOut();
        Assert.False(alice.IsLoggedIn);
        Assert.Equal(BackendErrorCodes.NotLoggedIn, (await Fault(() => alice.GetFriendsAsync(false))).Code);
    }

    [Fact]
    public async Task Refusals_arrive_as_the_servers_code_and_message()
    {
        using var client = Client();
        // The address must be new to the shared server, or the first registration would already be
        // refused and the duplicate check would prove nothing.
        var email = $"d{Guid.NewGuid():N}@example.org";
        await client.RegisterAsync(email, "secret1");
        var duplicate = await Fault(() => client.RegisterAsync(email, "secret1"));
        Assert.Equal("EmailAddressNotAvailable", duplicate.Code);
        Assert.Equal("Email address not available", duplicate.Message);
        Assert.Equal("InvalidEmailOrPassword", (await Fault(() => client.LoginWithEmailAsync(email, "nope!!"))).Code);
        Assert.Equal("AccountNotFound", (await Fault(() => client.SendAccountRecoveryEmailAsync("x" + email))).Code);
        await client.SendAccountRecoveryEmailAsync(email);
        Assert.Equal("InvalidUserDataValue",
            (await Fault(() => client.UpdateUserDataAsync(new Dictionary<string, string> { ["TotalEarnings"] = "many" })))
            .Code);
        using var other = Client("FFFF");
        Assert.Equal("InvalidTitleId", (await Fault(() => other.LoginWithCustomIdAsync("x", true))).Code);
    }

    [Fact]
    public async Task A_server_that_is_down_faults_the_task_at_once()
    {
        // A socket bound but not listening: connections are refused, and no other test's server can take the port.
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, so the real number can be read only after the
        // bind.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)closed.LocalEndPoint!).Port;
        using var client = new BackendClient(new BackendClientOptions
        {
            BaseAddress = new Uri($"http://127.0.0.1:{port}/"), TitleId = "4B7E", Timeout = TimeSpan.FromSeconds(20),
        });
        // The 20 second timeout is far longer than a refused connection takes, so the code has to
        // be ConnectionFailed and not Timeout.
        Assert.Equal(BackendErrorCodes.ConnectionFailed,
            (await Fault(() => client.LoginWithCustomIdAsync("x", true))).Code);
    }

    [Fact]
    public async Task A_server_that_never_answers_faults_with_a_timeout_and_the_callers_cancel_cancels()
    {
        // The system completes the TCP handshake from the listener's backlog although nothing here
        // calls accept. The client therefore connects and then waits for a response, which is a
        // different failure from a refused connection.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections and never says a word
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var client = new BackendClient(new BackendClientOptions
        {
            BaseAddress = address, TitleId = "4B7E", Timeout = TimeSpan.FromMilliseconds(300),
        });
        Assert.Equal(BackendErrorCodes.Timeout, (await Fault(() => client.LoginWithCustomIdAsync("x", true))).Code);

        // With five minutes of timeout, only the caller's token, cancelled after 200 ms, can end
        // this call. `ThrowsAnyAsync` also admits derived types such as `TaskCanceledException`.
        using var patient = new BackendClient(new BackendClientOptions
        {
            BaseAddress = address, TitleId = "4B7E", Timeout = TimeSpan.FromMinutes(5),
        });
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => patient.LoginWithCustomIdAsync("x", true, cancel.Token));
    }

    [Fact]
    public async Task Rate_limited_requests_fault_with_the_too_many_requests_code()
    {
        // A server of its own keeps the limit of two logins away from the tests that share the
        // fixture.
        await using var server = await ServerInstance.StartAsync(
            new Dictionary<string, string> { ["Limits:LoginsPerAccountPerMinute"] = "2" });
        using var client = new BackendClient(
            new BackendClientOptions { BaseAddress = server.BaseAddress, TitleId = "4B7E" });
        // The limit counts per account, so all three logins must use the same id: the first
        // creates the account, the second logs in again, and the third exceeds the two allowed.
        var customId = Guid.NewGuid().ToString();
        await client.LoginWithCustomIdAsync(customId, true);
        await client.LoginWithCustomIdAsync(customId, true);
        Assert.Equal(BackendErrorCodes.TooManyRequests,
            (await Fault(() => client.LoginWithCustomIdAsync(customId, true))).Code);
    }
}
