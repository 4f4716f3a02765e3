/*
 * Sends the backend's login, user data, name, friends and realtime token requests over HTTP to the
 * server that the fixture provides, and checks the replies. An Api object stands for one player:
 * it holds that player's ticket, and tests with two players make two of them over the same
 * HttpClient. OkAsync hands back the reply of a call that must succeed, CodeAsync the error code
 * of one that must fail, and PostAsync the status and body where a test judges both. The tables
 * pair requests with the code they must give, and their tests log in afresh where an account is
 * needed. Each test first skips itself if there is no server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Backend;

/// <summary>
/// The backend API over real HTTP, run once on SQLite and once on PostgreSQL (when a connection string is
/// given). Every test makes its own accounts, so the tests of one class share a server safely.
/// </summary>
public abstract class BackendApiTests(ServerFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, also when the fixture has no server. The bare
    /// client then only keeps the constructor and Dispose working, as the test skips before it
    /// sends anything.
    /// </summary>
    private readonly HttpClient _http = fixture.Available ? fixture.Server.CreateClient() : new HttpClient();

    /// <summary>
    /// The ticket lives in the Api and not in the shared client, so a second Api can act as another
    /// player without disturbing the first.
    /// </summary>
    protected Api NewApi() => new(_http);

    /// <summary>
    /// A fresh address each time keeps a registration from meeting an account that another test
    /// left on the same server.
    /// </summary>
    private static string NewEmail() => $"p{Guid.NewGuid():N}@example.org";

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Has to come before the first use of the server or the client. It skips by throwing, which
    /// SkippableFact and SkippableTheory report as a skip; under a plain Fact the test would fail
    /// instead.
    /// </summary>
    private void SkipWithoutServer() => Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");

    [SkippableFact]
    public async Task Guest_login_creates_the_account_once_and_then_finds_it()
    {
        SkipWithoutServer();
        var api = NewApi();
        // The same id goes out twice: the first login must make the account, the second must find
        // it and still hand out a ticket of its own.
        var customId = Guid.NewGuid().ToString();
        var first = await api.OkAsync("login/custom-id", new { customId, createAccount = true });
        var second = await api.OkAsync("login/custom-id", new { customId, createAccount = true });

        Assert.True(first.GetProperty("newlyCreated").GetBoolean());
        Assert.False(second.GetProperty("newlyCreated").GetBoolean());
        var id = first.GetProperty("playFabId").GetString()!;
        Assert.Equal(id, second.GetProperty("playFabId").GetString());
        Assert.Matches("^[0-9A-F]{16}$", id);
        Assert.NotEqual(first.GetProperty("sessionTicket").GetString(),
            second.GetProperty("sessionTicket").GetString());
        // With createAccount false an id that was never seen is answered with 404, and not with a
        // new account.
        Assert.Equal("AccountNotFound", await api.CodeAsync("login/custom-id",
            new { customId = Guid.NewGuid().ToString(), createAccount = false }, HttpStatusCode.NotFound));
    }

    [SkippableFact]
    public async Task Simultaneous_first_logins_with_one_custom_id_make_one_account()
    {
        SkipWithoutServer();
        var customId = Guid.NewGuid().ToString();
        // Eight logins are started before any is awaited, so they compete to create the account.
        // One may report newlyCreated; the other seven must come back with the same id and not
        // with an error or a second account.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            NewApi().OkAsync("login/custom-id", new { customId, createAccount = true })));
        Assert.Single(replies.Select(r => r.GetProperty("playFabId").GetString()).Distinct());
        Assert.Single(replies, r => r.GetProperty("newlyCreated").GetBoolean());
    }

    [SkippableFact]
    public async Task Email_account_registers_without_user_name_and_logs_in()
    {
        SkipWithoutServer();
        var api = NewApi();
        var email = NewEmail();
        var id = await api.RegisterAsync(email, "secret1");
        var login = await api.OkAsync("login/email", new { email, password = "secret1" });
        Assert.Equal(id, login.GetProperty("playFabId").GetString());
        Assert.False(login.GetProperty("newlyCreated").GetBoolean());
        // The address is one account whatever its letter case.
        var upper = await api.OkAsync("login/email", new { email = email.ToUpperInvariant(), password = "secret1" });
        Assert.Equal(id, upper.GetProperty("playFabId").GetString());
    }

    /// <summary>
    /// The rows are built before any account exists, so they hold placeholders that the test fills
    /// in: {known} is the registered address, {KNOWN} the same in capitals, {new} a fresh GUID. A
    /// wrong password, an empty one and an unknown address all get the same code from a login.
    /// </summary>
    public static TheoryData<string, string, object, string> AccountFailures => new()
    {
        { "wrong password", "login/email", new { email = "{known}", password = "wrong-password" },
            "InvalidEmailOrPassword" },
        { "unknown e-mail", "login/email", new { email = "nobody-{new}@example.org", password = "secret1" },
            "InvalidEmailOrPassword" },
        { "empty password", "login/email", new { email = "{known}", password = "" }, "InvalidEmailOrPassword" },
        { "duplicate registration", "register", new { email = "{known}", password = "secret2" },
            "EmailAddressNotAvailable" },
        { "duplicate in other case", "register", new { email = "{KNOWN}", password = "secret2" },
            "EmailAddressNotAvailable" },
        { "not an address", "register", new { email = "not-an-address", password = "secret1" }, "InvalidEmailAddress" },
        { "short password", "register", new { email = "new-{new}@example.org", password = "12345" },
            "InvalidPassword" },
        { "recovery of unknown e-mail", "recovery", new { email = "nobody-{new}@example.org" }, "AccountNotFound" },
        { "custom id missing", "login/custom-id", new { createAccount = true }, "InvalidRequest" },
        { "forged social token", "login/social", new { accessToken = "forged-token", createAccount = true },
            "InvalidSocialToken" },
    };

    [SkippableTheory]
    [MemberData(nameof(AccountFailures))]
    public async Task Account_requests_are_refused_with_a_code(string name, string path, object body, string code)
    {
        SkipWithoutServer();
        var api = NewApi();
        var known = NewEmail();
        await api.RegisterAsync(known, "secret1");
        var json = JsonSerializer.Serialize(body).Replace("{known}", known).Replace("{KNOWN}", known.ToUpperInvariant())
            .Replace("{new}", Guid.NewGuid().ToString("N"));
        Assert.True(code == await api.CodeAsync(path, JsonDocument.Parse(json).RootElement), name);
    }

    public static TheoryData<string, string?> WrongTitles => new() { { "missing", "" }, { "other title", "FFFF" } };

    [SkippableTheory]
    [MemberData(nameof(WrongTitles))]
    public async Task A_request_with_another_title_id_is_refused(string name, string? titleId)
    {
        SkipWithoutServer();
        var api = NewApi();
        var ticket = await api.GuestAsync();
        // One login, one data call and the realtime token are tried. Each goes out with the ticket
        // of a guest who has just logged in, so a missing session can't be the reason for the
        // refusal.
        foreach (var (path, body) in new (string, object)[]
                 {
                     ("login/custom-id", new { customId = Guid.NewGuid().ToString(), createAccount = true }),
                     ("user-data/get", new { }),
                     ("realtime-token", new { applicationId = "x" }),
                 })
        {
            var (status, json) = await api.PostAsync(path, body, titleId: titleId, ticket: api.Ticket);
            Assert.True(status == HttpStatusCode.BadRequest, $"{name} {path}");
            Assert.Equal("InvalidTitleId", json.GetProperty("code").GetString());
        }
        Assert.NotNull(ticket);
    }

    public static TheoryData<string, string?> BadTickets => new()
    {
        { "no ticket", null }, { "garbage", "not-a-ticket" }, { "empty", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadTickets))]
    public async Task Calls_without_a_live_ticket_are_refused(string name, string? ticket)
    {
        SkipWithoutServer();
        // This Api never logs in, so the ticket of the row is the only one the request could
        // carry.
        var api = NewApi();
        var (status, json) = await api.PostAsync("user-data/get", new { }, ticket: ticket);
        Assert.True(status == HttpStatusCode.Unauthorized, name);
        Assert.Equal("NotAuthenticated", json.GetProperty("code").GetString());
    }

    [SkippableFact]
    public async Task Own_user_data_is_read_whole_and_another_players_public_records_only()
    {
        SkipWithoutServer();
        var alice = NewApi();
        var bob = NewApi();
        var aliceId = await alice.GuestAsync();
        await bob.GuestAsync();
        // The permission holds for all the keys of one request, so the public and the private
        // records need two updates.
        await alice.OkAsync("user-data/update",
            new { data = new { TotalEarnings = "5000", PlayerName = "Alice" }, permission = "Public" });
        await alice.OkAsync("user-data/update", new { data = new { Secret = "only mine" }, permission = "Private" });

        var own = (await alice.OkAsync("user-data/get", new { })).GetProperty("data");
        Assert.Equal("5000", own.GetProperty("TotalEarnings").GetProperty("value").GetString());
        Assert.Equal("Private", own.GetProperty("Secret").GetProperty("permission").GetString());

        var seen = (await bob.OkAsync("user-data/get", new { playFabId = aliceId })).GetProperty("data");
        Assert.Equal("Alice", seen.GetProperty("PlayerName").GetProperty("value").GetString());
        // A private record is left out altogether; it does not appear with a blank value or a note
        // that it exists.
        Assert.False(seen.TryGetProperty("Secret", out _));
        // Sixteen zeros have the form of an account id, sixteen hex digits, so the answer is about
        // a missing account and not about a malformed request.
        Assert.Equal("AccountNotFound", await bob.CodeAsync("user-data/get", new { playFabId = "0000000000000000" }));

        // A null value removes the key.
        await alice.OkAsync("user-data/update", new { data = new Dictionary<string, string?> { ["Secret"] = null } });
        var after = (await alice.OkAsync("user-data/get", new { })).GetProperty("data");
        Assert.False(after.TryGetProperty("Secret", out _));
    }

    [SkippableFact]
    public async Task A_write_to_another_account_is_refused_and_changes_nothing()
    {
        SkipWithoutServer();
        var alice = NewApi();
        var bob = NewApi();
        var aliceId = await alice.GuestAsync();
        await bob.GuestAsync();
        await alice.OkAsync("user-data/update", new { data = new { TotalEarnings = "100" }, permission = "Public" });
        // The body names alice's account while the ticket is bob's. The read that follows is
        // needed because a refusal alone would not show that the 100 was left as it was.
        Assert.Equal("NotAllowed", await bob.CodeAsync("user-data/update",
            new { playFabId = aliceId, data = new { TotalEarnings = "999999" }, permission = "Public" },
            HttpStatusCode.Forbidden));
        var data = (await bob.OkAsync("user-data/get", new { playFabId = aliceId })).GetProperty("data");
        Assert.Equal("100", data.GetProperty("TotalEarnings").GetProperty("value").GetString());
    }

    /// <summary>
    /// A null code means that the write must pass. Number keys take a whole number that fits a
    /// long, with a sign or spaces around it, but no fraction, exponent or blank. Coins, Chats and
    /// Emoji are refused whatever the value, also when removed or sent beside an allowed key. The
    /// size rows go past a limit: 10,001 characters in a value, 65 in a key, 21 keys in one
    /// request.
    /// </summary>
    public static TheoryData<string, object, string?> UserDataWrites => new()
    {
        { "a plain integer", new { TotalEarnings = "5000" }, null },
        { "a negative integer", new { GamesPlayed = "-250" }, null },
        { "spaces and a sign", new { GamesPlayed = " +3 " }, null },
        { "ticks", new { FortuneWheelLastFreeTime = "639020000000000000" }, null },
        { "text in a number", new { TotalEarnings = "lots" }, "InvalidUserDataValue" },
        { "a fraction", new { GamesPlayed = "12.5" }, "InvalidUserDataValue" },
        { "empty TotalEarnings", new { TotalEarnings = "" }, "InvalidUserDataValue" },
        { "an exponent", new { TwoPlayerWins = "1e3" }, "InvalidUserDataValue" },
        { "too big for a long", new { FourPlayerWins = "99999999999999999999" }, "InvalidUserDataValue" },
        { "free text in a text key", new { PlayerName = "Ann; the 1st" }, null },
        { "an oversized value", new { Note = new string('x', 10_001) }, "UserDataValueTooLong" },
        { "the balance", new { Coins = "5000" }, "ServerOwnedKey" },
        { "the largest balance", new { Coins = "9223372036854775807" }, "ServerOwnedKey" },
        { "a negative balance", new { Coins = "-5" }, "ServerOwnedKey" },
        { "a purchase list", new { Chats = ";'2';'5'" }, "ServerOwnedKey" },
        { "the balance among others", new { PlayerName = "Ann", Emoji = ";'0'" }, "ServerOwnedKey" },
        { "the balance removed", new Dictionary<string, string?> { ["Coins"] = null }, "ServerOwnedKey" },
        { "a key with a space", new Dictionary<string, string> { ["Bad Key"] = "1" }, "InvalidUserDataKey" },
        { "a key too long", new Dictionary<string, string> { [new string('k', 65)] = "1" }, "InvalidUserDataKey" },
        { "too many keys at once", Enumerable.Range(0, 21).ToDictionary(i => $"K{i}", i => "v"),
            "TooManyUserDataKeys" },
    };

    [SkippableTheory]
    [MemberData(nameof(UserDataWrites))]
    public async Task User_data_writes_are_checked(string name, object data, string? code)
    {
        SkipWithoutServer();
        var api = NewApi();
        await api.GuestAsync();
        // PostAsync is used because a row may go either way. The key's name decides which check
        // applies, so "12.5" is refused for GamesPlayed while free text passes for PlayerName.
        var (status, json) = await api.PostAsync("user-data/update", new { data, permission = "Public" });
        if (code is null)
            Assert.True(status == HttpStatusCode.OK, $"{name}: {json}");
        else
            Assert.True(code == json.GetProperty("code").GetString(), $"{name}: {json}");
    }

    [SkippableFact]
    public async Task An_account_holds_a_bounded_number_of_keys()
    {
        SkipWithoutServer();
        var api = NewApi();
        await api.GuestAsync();
        // Five batches of twenty make 100 keys. They can't go in one request, since 21 keys at
        // once are already refused with the same code. The write after the loop holds a single
        // key, so its refusal comes from the account's total.
        for (var batch = 0; batch < 5; batch++)
            await api.OkAsync("user-data/update",
                new { data = Enumerable.Range(0, 20).ToDictionary(i => $"K{batch}_{i}", _ => "v") });
        Assert.Equal("TooManyUserDataKeys",
            await api.CodeAsync("user-data/update", new { data = new { OneMore = "v" } }));
        // A hundred of its own, and the balance and two purchase lists the server keeps beside them.
        Assert.Equal(103, (await api.OkAsync("user-data/get", new { })).GetProperty("data").EnumerateObject().Count());
    }

    [SkippableFact]
    public async Task Display_name_is_set_and_checked()
    {
        SkipWithoutServer();
        var api = NewApi();
        var id = await api.GuestAsync();
        // The account's own id is accepted as a display name.
        await api.OkAsync("display-name", new { displayName = id });
        // A name of spaces only is no name, and 65 plain letters are one more than the 64 that a
        // name may have.
        Assert.Equal("InvalidDisplayName", await api.CodeAsync("display-name", new { displayName = "  " }));
        Assert.Equal("InvalidDisplayName",
            await api.CodeAsync("display-name", new { displayName = new string('n', 65) }));
    }

    /// <summary>
    /// Four emoji tied by three zero-width joiners: seven code points and 4 × 2 + 3 = 11 chars in a
    /// .NET string, but one character to the reader. It tells a limit on visible characters from a
    /// limit on chars.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";

    /// <summary>
    /// The first five rows hold characters that are unseen, turn the direction of the text or break
    /// the line. The sixth is one visible character over the limit of 64. The last is a single
    /// visible character made of 3001 chars, so counting visible characters alone would let it
    /// through.
    /// </summary>
    public static TheoryData<string, string> SpoofingNames => new()
    {
        { "right-to-left override", "Ann\u202Egnp.exe" },
        { "zero-width space", "An\u200Bn" },
        { "byte-order mark", "\uFEFFAnn" },
        { "directional isolate", "Ann\u2066x\u2069" },
        { "a line break", "Ann\nBob" },
        { "65 family emoji", string.Concat(Enumerable.Repeat(Family, 65)) },
        { "one letter under thousands of combining marks", "a" + new string('\u0301', 3000) },
    };

    [SkippableTheory]
    [MemberData(nameof(SpoofingNames))]
    public async Task A_spoofing_or_oversized_name_is_refused_and_the_stored_name_stays(string name, string refused)
    {
        SkipWithoutServer();
        var ann = NewApi();
        var friend = NewApi();
        var annId = await ann.GuestAsync();
        await friend.GuestAsync();
        // Both names are stored as "Ann" first, so that the refused writes have something they
        // could wrongly replace.
        await ann.OkAsync("display-name", new { displayName = "Ann" });
        await ann.OkAsync("user-data/update", new { data = new { PlayerName = "Ann" }, permission = "Public" });

        // A name can be set in two ways, by display-name and by the PlayerName record. Both must
        // apply the same rule and give the same code and message, or a refused name could still
        // get in by the other way.
        var asDisplayName = await ann.PostAsync("display-name", new { displayName = refused });
        var asProfileName = await ann.PostAsync("user-data/update",
            new { data = new { PlayerName = refused }, permission = "Public" });

        foreach (var (status, json) in new[] { asDisplayName, asProfileName })
        {
            Assert.True(status == HttpStatusCode.BadRequest, $"{name}: {json}");
            Assert.Equal("InvalidDisplayName", json.GetProperty("code").GetString());
            Assert.Equal("Invalid display name", json.GetProperty("message").GetString());
        }
        // The stored names are read through another account, as other players see them: the
        // friends list shows the display name, and user-data/get the public PlayerName record.
        await friend.OkAsync("friends/add", new { friendPlayFabId = annId });
        var seen = (await friend.OkAsync("friends/list", new { })).GetProperty("friends")[0];
        Assert.Equal("Ann", seen.GetProperty("displayName").GetString());
        var data = (await friend.OkAsync("user-data/get", new { playFabId = annId })).GetProperty("data");
        Assert.Equal("Ann", data.GetProperty("PlayerName").GetProperty("value").GetString());
    }

    [SkippableFact]
    public async Task Sixty_four_emoji_are_a_name_like_sixty_four_letters()
    {
        SkipWithoutServer();
        var api = NewApi();
        await api.GuestAsync();
        // 64 × 11 = 704 chars, far more than 64, yet within the limit because visible characters
        // are counted. The joiners must survive too: the replies have to equal the name that was
        // sent, char for char.
        var name = string.Concat(Enumerable.Repeat(Family, 64));
        var reply = await api.OkAsync("display-name", new { displayName = name });
        Assert.Equal(name, reply.GetProperty("displayName").GetString());
        await api.OkAsync("user-data/update", new { data = new { PlayerName = name } });
        var data = (await api.OkAsync("user-data/get", new { })).GetProperty("data");
        Assert.Equal(name, data.GetProperty("PlayerName").GetProperty("value").GetString());
    }

    [SkippableFact]
    public async Task Realtime_token_is_issued_for_the_realtime_app_and_verifies_as_the_account()
    {
        SkipWithoutServer();
        var api = NewApi();
        var id = await api.GuestAsync();
        // The application id is taken from the running server's own RealtimeTokens, so the test
        // holds for whatever id that server was set up with.
        var appId = fixture.Server.Get<RealtimeTokens>().ApplicationId;
        // Spaces around the application id are tolerated; a different id is refused further down.
        var token = (await api.OkAsync("realtime-token", new { applicationId = " " + appId + " " }))
            .GetProperty("token").GetString();
        // Verify is called on the server's service directly, with the account id beside the token.
        // The token must be valid and name the same account that asked for it.
        var check = fixture.Server.Get<RealtimeTokens>().Verify(id, token);
        Assert.True(check.IsValid);
        Assert.Equal(id, check.AccountId);
        Assert.Equal("InvalidRealtimeApplication",
            await api.CodeAsync("realtime-token", new { applicationId = "other" }));
    }

    [SkippableFact]
    public async Task Friends_are_added_listed_and_removed()
    {
        SkipWithoutServer();
        var alice = NewApi();
        var bob = NewApi();
        await alice.GuestAsync();
        var bobId = await bob.GuestAsync();
        await bob.OkAsync("display-name", new { displayName = bobId });

        await alice.OkAsync("friends/add", new { friendPlayFabId = bobId });
        var list = (await alice.OkAsync("friends/list", new { includeSocialFriends = true })).GetProperty("friends");
        var only = Assert.Single(list.EnumerateArray());
        Assert.Equal(bobId, only.GetProperty("friendPlayFabId").GetString());
        Assert.Equal(bobId, only.GetProperty("displayName").GetString());

        // These refusals need bob to be a friend still, so they come before the removal. Adding
        // him again is an error and not a silent success.
        Assert.Equal("UsersAlreadyFriends", await alice.CodeAsync("friends/add", new { friendPlayFabId = bobId }));
        Assert.Equal("CannotAddSelfAsFriend",
            await alice.CodeAsync("friends/add", new { friendPlayFabId = alice.PlayFabId }));
        Assert.Equal("AccountNotFound",
            await alice.CodeAsync("friends/add", new { friendPlayFabId = "0000000000000000" }));

        await alice.OkAsync("friends/remove", new { friendPlayFabId = bobId });
        Assert.Empty((await alice.OkAsync("friends/list", new { })).GetProperty("friends").EnumerateArray());
        // Removing is not repeatable: the second call finds no such friend and says so.
        Assert.Equal("FriendNotFound", await alice.CodeAsync("friends/remove", new { friendPlayFabId = bobId }));
    }

    [SkippableFact]
    public async Task Malformed_and_oversized_bodies_get_a_clear_error()
    {
        SkipWithoutServer();
        // The request is built by hand because Api turns objects into JSON and so can't send a
        // broken body.
        using var garbled = new HttpRequestMessage(HttpMethod.Post, "backend/login/custom-id")
        {
            Content = new StringContent("{not json", Encoding.UTF8, "application/json"),
        };
        // The title has to be added by hand as well. A wrong title is also answered with 400, so
        // the check of the code below is what shows that the body was the reason.
        garbled.Headers.Add("X-Korvella-Title", "4B7E");
        using var bad = await _http.SendAsync(garbled);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal("BadRequest", JsonDocument.Parse(await bad.Content.ReadAsStringAsync()).RootElement
            .GetProperty("code").GetString());

        var api = NewApi();
        await api.GuestAsync();
        // Chats is a key the server owns and the value is over the length limit too, but a body of
        // more than 70,000 characters must be refused for its size, before either of those checks
        // gets to answer.
        var (status, json) = await api.PostAsync("user-data/update",
            new { data = new { Chats = new string('x', 70_000) } });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal("RequestTooLarge", json.GetProperty("code").GetString());
    }
}
