/*
 * Pins the words a failed login produces, from the error object up to the dialog on the login
 * screen. ServerRefusal.Describe is first called directly with hand-made errors. The same kinds of
 * failure are then sent as raw HTTP answers through a RefusingGateway placed before the real
 * server, so the client's parsing is covered as well. The last class drops the gateway and lets a
 * server with a very low login limit do the refusing. Tests in a class share one server through
 * the class fixture, while each screen test opens its own SessionDevice.
 */
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Tests.Online;
using Korvella.Platform.Backend;

namespace Korvella.Game.Tests.Account;

/// <summary>
/// A login the server turns down says why and offers RETRY; one that cannot reach the server keeps the
/// connection text and offers RETRY too.
/// </summary>
public sealed class ServerRefusalTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Expected when a 429 carries no wait time: the text then falls back to "in a minute". Rows
    /// that do give a wait differ only in that ending.
    /// </summary>
    private const string Busy = "The server is busy: too many logins from this address. Try again in a minute.";

    /// <summary>
    /// The first column only labels the row in a failure message. The waits pin the rounding: 30
    /// seconds stays in seconds, 61 seconds is rounded up to 2 minutes so the player is not sent
    /// back too early, and a wait of zero reads "now", which keeps it distinct from a missing wait.
    /// The storage row has status 503 yet expects its own title, so its code must win over the
    /// general wording for server errors. The last three rows have no status and are told apart by
    /// code alone.
    /// </summary>
    public static TheoryData<string, BackendError, string, string> Failures => new()
    {
        { "too many logins", new BackendError("TooManyRequests", "Too many requests") { Status = 429 },
            ServerRefusal.BusyTitle, Busy },
        { "too many, wait half a minute",
            new BackendError("TooManyRequests", "x") { Status = 429, RetryAfter = TimeSpan.FromSeconds(30) },
            ServerRefusal.BusyTitle, "The server is busy: too many logins from this address. Try again in 30 seconds." },
        { "too many, wait a little over a minute",
            new BackendError("TooManyRequests", "x") { Status = 429, RetryAfter = TimeSpan.FromSeconds(61) },
            ServerRefusal.BusyTitle, "The server is busy: too many logins from this address. Try again in 2 minutes." },
        { "too many, wait zero",
            new BackendError("TooManyRequests", "x") { Status = 429, RetryAfter = TimeSpan.Zero },
            ServerRefusal.BusyTitle, "The server is busy: too many logins from this address. Try again now." },
        { "a refusal with its reason", new BackendError("AccountBanned", "This account is suspended") { Status = 403 },
            ServerRefusal.RefusedTitle, "The game server refused: This account is suspended." },
        { "a reason that ends its sentence", new BackendError("InvalidTitleId", "Wrong game!") { Status = 400 },
            ServerRefusal.RefusedTitle, "The game server refused: Wrong game!" },
        { "a reason with line breaks", new BackendError("X", "Closed\nfor the night") { Status = 403 },
            ServerRefusal.RefusedTitle, "The game server refused: Closed for the night." },
        { "an empty reason", new BackendError("X", "") { Status = 403 },
            ServerRefusal.RefusedTitle, "The game server refused: no reason given." },
        { "a broken server", new BackendError("Http502", "The server refused the request") { Status = 502 },
            ServerRefusal.RefusedTitle,
            "The game server has a problem: The server refused the request. Try again in a while." },
        { "a server whose storage fails",
            new BackendError(BackendErrorCodes.StorageUnavailable, "x") { Status = 503, RetryAfter = TimeSpan.FromSeconds(5) },
            ServerRefusal.CannotSaveTitle, "The server cannot save right now. Try again in 5 seconds." },
        { "no server", new BackendError(BackendErrorCodes.ConnectionFailed, "Cannot reach the server"),
            ServerRefusal.ConnectionTitle, ServerRefusal.ConnectionText },
        { "no answer in time", new BackendError(BackendErrorCodes.Timeout, "The server did not answer in time"),
            ServerRefusal.ConnectionTitle, ServerRefusal.ConnectionText },
        { "an answer that is not the API's",
            new BackendError(BackendErrorCodes.InvalidResponse, "Unexpected answer from the server: x"),
            ServerRefusal.RefusedTitle, "The game server gave an answer Korvella cannot read. Try again later." },
    };

    /// <summary>
    /// The tuples are compared as a whole, so a right text under a wrong title still fails; the
    /// message then prints the pair that Describe really gave.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_is_told_as_what_it_is(string what, BackendError error, string title, string text) =>
        Assert.True((title, text) == ServerRefusal.Describe(error), what + ": " + ServerRefusal.Describe(error));

    [Fact]
    public void A_reason_of_any_length_is_cut_to_one_readable_line()
    {
        // Status 403 is used because that kind of refusal quotes the server's own message. The
        // 5000 letters hold no space or line break, so the cut cannot depend on finding a word
        // boundary.
        var (_, text) = ServerRefusal.Describe(new BackendError("X", new string('a', 5000)) { Status = 403 });

        // The limit of 300 covers the whole sentence, including the fixed words before the quoted
        // reason.
        Assert.InRange(text.Length, 1, 300);
    }

    /// <summary>
    /// Shared by several rows, so the row that needs a Retry-After header copies it into a new
    /// dictionary instead of adding to this one.
    /// </summary>
    private static readonly Dictionary<string, string> Json = new() { ["Content-Type"] = "application/json" };

    /// <summary>
    /// Each answer is a status, a body and optional headers; a null status stands for a connection
    /// dropped without an answer. The wait of 20 seconds arrives as a Retry-After header here, not
    /// as a ready TimeSpan. The HTML page has no JSON code or message to quote, so the client's
    /// general sentence is expected, and its 503 must not be mistaken for the storage failure that
    /// shares that status.
    /// </summary>
    public static TheoryData<string, RefusingGateway.Refusal, string, string> Answers => new()
    {
        { "the server's rate limit",
            new(429, """{"code":"TooManyRequests","message":"Too many requests, please try again later"}""", Json),
            ServerRefusal.BusyTitle, Busy },
        { "the rate limit with a wait",
            new(429, """{"code":"TooManyRequests","message":"Too many requests"}""",
                new Dictionary<string, string>(Json) { ["Retry-After"] = "20" }),
            ServerRefusal.BusyTitle, "The server is busy: too many logins from this address. Try again in 20 seconds." },
        { "a refusal with its own text",
            new(403, """{"code":"AccountLocked","message":"This account is locked for now"}""", Json),
            ServerRefusal.RefusedTitle, "The game server refused: This account is locked for now." },
        { "a proxy's error page", new(503, "<html>Service Unavailable</html>"),
            ServerRefusal.RefusedTitle,
            "The game server has a problem: The server refused the request. Try again in a while." },
        { "a dropped connection", new((int?)null), ServerRefusal.ConnectionTitle, ServerRefusal.ConnectionText },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_guest_login_turned_down_says_why_and_retry_logs_in(string what, RefusingGateway.Refusal answer,
        string title, string text)
    {
        await using var gateway = await RefusingGateway.StartAsync(server.BaseAddress);
        // Set before the device opens, so the refusal is already waiting when the guest login
        // arrives.
        gateway.Refuse(answer);
        using var device = new SessionDevice(server);
        var real = device.App.FindSingle<OnlineClients>()!;
        // Only the backend client and the server address are pointed at the gateway; the other
        // clients are carried over from the device's own set. The swap has to come before Open and
        // the tap, or the login could go straight to the real server and meet no refusal.
        device.App.SetSingle(new OnlineClients
        {
            Backend = () => new BackendClient(new BackendClientOptions
                { BaseAddress = gateway.BaseAddress, TitleId = BuildSettings.BackendTitleId }),
            Rooms = real.Rooms, Chat = real.Chat, Credentials = real.Credentials, Social = real.Social,
            Server = gateway.BaseAddress,
        });
        device.Open();
        device.Tap("GuestButton");

        device.WaitUntil(() => device.ConnectionLost?.IsShown == true, "the dialog after " + what);
        var dialog = device.Node("ConnectionLost");
        Assert.Equal(text, device.ConnectionLost!.Text);
        Assert.Equal(title, dialog.FindDescendant("Title")!.RequireComponent<Korvella.Engine.Components.Text>().Content);
        Assert.True(device.Shown("Retry"));
        Assert.True(device.Shown("Quit"));
        // The empty id shows that the refused login left no account behind.
        Assert.Equal("", device.Accounts!.AccountId);

        device.Tap("Retry");
        // Checked without waiting: the tap itself must hide the dialog, before the new login has
        // finished.
        Assert.False(device.ConnectionLost!.IsShown);
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the guest login on retry");
        // Exactly one refusal means the first attempt did meet the gateway's answer and the retry
        // was let through by the same gateway.
        Assert.Equal(1, gateway.Refused);
        Assert.False(device.App.QuitRequested);
    }
}

/// <summary>A server that lets an account log in once a minute.</summary>
public sealed class OneLoginAMinuteServer : SessionServer
{
    /// <summary>
    /// With a limit of one, the second login of the same account is already over it, so no burst of
    /// logins is needed. A separate fixture type keeps this setting away from the tests that use
    /// the plain SessionServer.
    /// </summary>
    protected override string[] ExtraSettings => ["Limits:LoginsPerAccountPerMinute=1"];
}

/// <summary>The real server's own rate limit, as the login screen shows it.</summary>
public sealed class LoginRateLimitTests(OneLoginAMinuteServer server) : IClassFixture<OneLoginAMinuteServer>
{
    /// <summary>
    /// Relies on both logins falling within the same minute; the first must succeed, since it uses
    /// up the allowance and stores the guest login that runs again.
    /// </summary>
    [Fact]
    public void A_second_login_within_the_minute_shows_the_busy_server_with_retry()
    {
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.Profiles?.ProfileLoaded == true, "the first guest login");

        // Back to the login screen: the stored guest login runs again at once, and the server says no.
        device.App.Run(() => device.Accounts!.SwitchUser());
        device.WaitUntil(() => device.ConnectionLost?.IsShown == true, "the refusal of the second login");

        // Only the start is compared, because the wait the server reports may depend on how much
        // of the minute has already passed.
        Assert.StartsWith("The server is busy: too many logins from this address. Try again in ",
            device.ConnectionLost!.Text);
        Assert.True(device.Shown("Retry"));
        Assert.True(device.Shown("Quit"));
    }
}
