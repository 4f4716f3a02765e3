/*
 * Exercises a running server through two clients that work together: a SocialMember plays the
 * person, with a web session and a consent decision, and a SocialClient plays the app, which is
 * given that member as its browser. A sign-in passes from app to browser to server and back, and
 * FlowsAsync is awaited after it before the result is checked. SignedInAsync wraps that path for
 * tests that just need a token, while calls to the game backend go through Api. The tests use the
 * fixture's server and sign up their own members rather than rely on existing ones.
 */
using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvella.Platform.Social;
using Korvella.Server.Social;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Social;

/// <summary>
/// The social network over real HTTP: native-app sign-in, the graph paths the game reads, requests, shares. Run on
/// SQLite and, when a connection string is given, on PostgreSQL.
/// </summary>
public abstract class SocialNetworkTests(ServerFixture fixture)
{
    /// <summary>
    /// The order counts: the sign-in test compares this array with the token's Permissions element
    /// by element.
    /// </summary>
    private static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    // Every test starts here, so this is where a test without its database skips.
    private Uri Server
    {
        get
        {
            // Skip.IfNot works by throwing, and the Skippable attributes turn that into a skip;
            // under a plain Fact or Theory a missing database would be reported as a failure.
            Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");
            return fixture.Server.BaseAddress;
        }
    }

    /// <summary>
    /// The browser passed in decides whose account the app gets, because sign-ins started by this
    /// client are answered with that member's session.
    /// </summary>
    private SocialClient Sdk(SocialMember browser, TimeSpan? signInTimeout = null) => new(new SocialClientOptions
    {
        BaseAddress = Server, Browser = browser, SignInTimeout = signInTimeout ?? TimeSpan.FromSeconds(30),
    });

    /// <summary>
    /// Signs up a member and logs the app in as them with the full ReadPermissions. The login is
    /// asserted here, with the client's error as the message, so callers can use CurrentAccessToken
    /// without checking it again.
    /// </summary>
    private async Task<(SocialMember Member, SocialClient Sdk)> SignedInAsync(string name)
    {
        var member = await SocialMember.SignUpAsync(Server, name);
        var sdk = Sdk(member);
        await sdk.InitAsync();
        var result = await sdk.LogInWithReadPermissionsAsync(ReadPermissions);
        await member.FlowsAsync();
        Assert.True(result.IsLoggedIn, result.Error);
        return (member, sdk);
    }

    /// <summary>
    /// Four emoji held together by three U+200D joiners show as one character, yet are seven code
    /// points, or 4 * 2 + 3 = 11 UTF-16 units.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";

    /// <summary>
    /// The emoji name shows 50 characters but has a Length of 50 * 11 = 550, so it passes only if
    /// the limit counts what a reader sees. It is also full of zero-width joiners, so the rule
    /// cannot simply refuse every invisible character to catch the U+200B in the last case. The 51
    /// letters are one over the limit.
    /// </summary>
    public static TheoryData<string, string, bool> SignUpNames => new()
    {
        // case, name, accepted
        { "50 family emoji", string.Concat(Enumerable.Repeat(Family, 50)), true },
        { "51 letters", new string('a', 51), false },
        { "right-to-left override", "Ann\u202Egnp.exe", false },
        { "zero-width space", "An\u200Bn", false },
    };

    [SkippableTheory]
    [MemberData(nameof(SignUpNames))]
    public async Task Member_names_follow_the_display_name_rule(string name, string memberName, bool accepted)
    {
        // Started once here and awaited in just one of the branches below, so a refusal either
        // fails the accepted case directly or is caught by ThrowsAsync.
        var signUp = SocialMember.SignUpAsync(Server, memberName);
        if (accepted)
        {
            using var member = await signUp;
            Assert.False(string.IsNullOrEmpty(member.Id), name);
            return;
        }
        // The length case and the forbidden character cases expect the same message, so a separate
        // text for either would break this check.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => signUp);
        Assert.Contains("Please give a name of up to 50 characters.", refused.Message);
    }

    [SkippableFact]
    public async Task Native_sign_in_through_the_loopback_redirect_gives_a_token_for_the_member()
    {
        var member = await SocialMember.SignUpAsync(Server, "Ada Lovelace");
        using var sdk = Sdk(member);
        var shown = new List<bool>();
        // The callback only records its arguments; the list is checked after the login, once the
        // whole sequence has been collected.
        await sdk.InitAsync(shown.Add);
        Assert.True(sdk.IsInitialized);
        // Initialising for a member who has never used the app must not count as a login.
        Assert.False(sdk.IsLoggedIn);

        var result = await sdk.LogInWithReadPermissionsAsync(ReadPermissions);
        await member.FlowsAsync();

        Assert.True(result.IsLoggedIn, result.Error);
        Assert.Equal(member.Id, result.AccessToken!.UserId);
        Assert.Equal(ReadPermissions, result.AccessToken.Permissions);
        // The result and the client must hold the very same token object, not two equal ones.
        Assert.Same(result.AccessToken, sdk.CurrentAccessToken);
        // Keeps the secret out of logs and messages that print the token object: its ToString must
        // not contain the token string.
        Assert.DoesNotContain(result.AccessToken.TokenString, result.AccessToken.ToString());
        // Exactly two calls are expected by now, false and then true; an extra or repeated
        // notification fails the comparison.
        Assert.Equal([false, true], shown);
        Assert.True(await sdk.ActivateAppAsync());
    }

    [SkippableFact]
    public async Task Denying_consent_is_a_cancelled_sign_in()
    {
        var member = await SocialMember.SignUpAsync(Server, "No Thanks");
        // Set before the login starts, because the consent decision is needed while the login call
        // is still running. The client is not initialised here, so a login must also work without
        // InitAsync.
        member.Decision = "deny";
        using var sdk = Sdk(member);
        var result = await sdk.LogInWithReadPermissionsAsync(ReadPermissions);
        await member.FlowsAsync();
        // A denial has its own outcome, IsCancelled, so the game can tell a player who changed
        // their mind from a login that failed.
        Assert.True(result.IsCancelled);
        Assert.False(sdk.IsLoggedIn);
    }

    [SkippableFact]
    public async Task The_graph_answers_the_name_picture_and_invitable_friends_paths()
    {
        var (ada, sdk) = await SignedInAsync("Ada");
        var bob = await SocialMember.SignUpAsync(Server, "Bob Invitable");
        var (carol, carolSdk) = await SignedInAsync("Carol Plays");
        await ada.BefriendAsync(bob);
        await ada.BefriendAsync(carol);
        // Carol plays Korvella: her social account is linked to a game account.
        using var http = fixture.Server.CreateClient();
        // With createAccount set, this login gives Carol a game account. Without it she would
        // still count as invitable, and both friend lists below would come out wrong.
        Assert.Equal(HttpStatusCode.OK, (await new Api(http).PostAsync("login/social",
            new { accessToken = carolSdk.CurrentAccessToken!.TokenString, createAccount = true })).Status);

        var name = await sdk.GraphRequestAsync("me?fields=name");
        Assert.Null(name.Error);
        Assert.Equal("Ada", name.ResultDictionary["name"]);

        // This path starts with a slash and the one above does not; both forms have to reach the
        // same member.
        var picture = await sdk.GraphRequestAsync("/me?fields=picture.width(200).height(200)");
        var url = PictureUrl(picture.ResultDictionary);
        Assert.Equal((200, 200), await PngSize(url));
        // RawResult and ResultDictionary are two views of one reply, so the address read from the
        // raw JSON must equal the one from the parsed dictionary.
        Assert.Equal(url, JsonDocument.Parse(picture.RawResult).RootElement.GetProperty("picture").GetProperty("data")
            .GetProperty("url").GetString());

        var friends = await sdk.GraphRequestAsync(
            "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)");
        Assert.Null(friends.Error);
        // Ada has two friends, but Carol already plays, so Bob alone is left to invite.
        var entry = Assert.Single((List<object?>)friends.ResultDictionary["data"]!);
        var fields = (Dictionary<string, object?>)entry!;
        Assert.Equal(bob.Id, fields["id"]);
        Assert.Equal("Bob Invitable", fields["name"]);
        var friendPicture = PictureUrl(fields);
        Assert.Equal((100, 100), await PngSize(friendPicture));

        // The counterpart of the invitable list: the same two friendships, now filtered to those
        // who play, leave only Carol.
        var playing = await sdk.GraphRequestAsync("me/friends?fields=id,name");
        var playingFriend =
            (Dictionary<string, object?>)Assert.Single((List<object?>)playing.ResultDictionary["data"]!)!;
        Assert.Equal(carol.Id, playingFriend["id"]);
    }

    public static TheoryData<string, string> GraphFailures => new()
    {
        { "unknown path", "someone/else" },
        { "unknown field", "me?fields=name,shoe_size" },
        { "a malformed picture size", "me?fields=picture.width(abc)" },
    };

    [SkippableTheory]
    [MemberData(nameof(GraphFailures))]
    public async Task Graph_requests_it_cannot_answer_carry_an_error(string name, string path)
    {
        var (_, sdk) = await SignedInAsync("Curious");
        var result = await sdk.GraphRequestAsync(path);
        // Only the presence of an error is checked, not its wording; the case name is the failure
        // message, so the log shows which path was answered.
        Assert.True(result.Error is not null, name);
    }

    [SkippableFact]
    public async Task Graph_without_the_friends_permission_or_a_token_is_refused()
    {
        var member = await SocialMember.SignUpAsync(Server, "Private Person");
        using var sdk = Sdk(member);
        // Before any login the client reports this error itself as the result of the call, rather
        // than throwing.
        Assert.Equal("Not logged in", (await sdk.GraphRequestAsync("me?fields=name")).Error);
        // Asks for public_profile alone, so the token is valid but narrow: the friends list and
        // the email field are refused below, while id and name still work.
        var result = await sdk.LogInWithReadPermissionsAsync(["public_profile"]);
        await member.FlowsAsync();
        Assert.True(result.IsLoggedIn, result.Error);
        Assert.NotNull((await sdk.GraphRequestAsync("me/invitable_friends?fields=id,name")).Error);
        Assert.NotNull((await sdk.GraphRequestAsync("me?fields=email")).Error);
        Assert.Null((await sdk.GraphRequestAsync("me?fields=id,name")).Error);
    }

    [SkippableFact]
    public async Task App_requests_reach_friends_and_show_on_their_requests_page()
    {
        var (ada, sdk) = await SignedInAsync("Ada Sender");
        var bob = await SocialMember.SignUpAsync(Server, "Bob Receiver");
        var stranger = await SocialMember.SignUpAsync(Server, "Stranger");
        await ada.BefriendAsync(bob);

        // Bob was befriended first because requests go to friends only; the stranger further down
        // shows the other side of that rule.
        var sent = await sdk.AppRequestAsync("Come play this great game!", [bob.Id]);
        Assert.Null(sent.Error);
        Assert.NotNull(sent.RequestId);
        Assert.Equal([bob.Id], sent.To);
        var page = await bob.Http.GetStringAsync("social/requests");
        Assert.Contains("Come play this great game!", page);
        Assert.Contains("Ada Sender", page);

        var refused = await sdk.AppRequestAsync("Hello", [stranger.Id]);
        Assert.NotNull(refused.Error);
        // An error alone would not prove that nothing was delivered, so the stranger's own page is
        // read as well.
        Assert.DoesNotContain("Hello", await stranger.Http.GetStringAsync("social/requests"));
    }

    [SkippableFact]
    public async Task A_shared_link_gets_a_post_id_and_bad_links_an_error()
    {
        var (_, sdk) = await SignedInAsync("Sharer");
        var shared = await sdk.ShareLinkAsync(new Uri("https://korvella.example/app?id=org.korvella"),
            "I'm playing Korvella!", "");
        Assert.Null(shared.Error);
        Assert.False(string.IsNullOrEmpty(shared.PostId));
        // The address is well formed, so it is the ftp scheme that has to be refused.
        Assert.NotNull((await sdk.ShareLinkAsync(new Uri("ftp://example.org/x"), "t", "")).Error);
    }

    [SkippableFact]
    public async Task Backend_accepts_the_games_social_token_but_not_a_forged_or_another_apps_one()
    {
        var (member, sdk) = await SignedInAsync("Gamer");
        using var http = fixture.Server.CreateClient();
        var api = new Api(http);
        var token = sdk.CurrentAccessToken!.TokenString;

        var first = await api.OkAsync("login/social", new { accessToken = token, createAccount = true });
        // The same token and flag again must find the account made by the first call: newlyCreated
        // turns false and the playFabId stays the same.
        var second = await api.OkAsync("login/social", new { accessToken = token, createAccount = true });
        Assert.True(first.GetProperty("newlyCreated").GetBoolean());
        Assert.False(second.GetProperty("newlyCreated").GetBoolean());
        Assert.Equal(first.GetProperty("playFabId").GetString(), second.GetProperty("playFabId").GetString());

        // Written straight into the server's store, for the same member and with an hour to live,
        // so the app name is what sets this token apart from a good one.
        var (foreign, _) = await fixture.Server.Get<SocialStore>().CreateTokenAsync(member.Id, "some-other-app",
            "public_profile", TimeSpan.FromHours(1));
        Assert.Equal("InvalidSocialToken",
            await api.CodeAsync("login/social", new { accessToken = foreign, createAccount = true }));
        // One extra character makes the token unknown, and createAccount must not turn that into a
        // new account.
        Assert.Equal("InvalidSocialToken",
            await api.CodeAsync("login/social", new { accessToken = token + "x", createAccount = true }));
    }

    [SkippableFact]
    public async Task Linking_moves_a_social_account_only_when_forced_and_friends_who_play_are_listed()
    {
        var (member, sdk) = await SignedInAsync("Linker");
        var (friend, friendSdk) = await SignedInAsync("Linked Friend");
        await member.BefriendAsync(friend);
        using var http = fixture.Server.CreateClient();
        // The three Api objects stand for three separate callers, although they share one
        // HttpClient.
        var first = new Api(http);
        var second = new Api(http);
        var friendApi = new Api(http);
        var firstId = await first.GuestAsync();
        var secondId = await second.GuestAsync();
        var token = sdk.CurrentAccessToken!.TokenString;

        await first.OkAsync("link/social", new { accessToken = token, forceLink = false });
        Assert.Equal("LinkedAccountAlreadyClaimed",
            await second.CodeAsync("link/social", new { accessToken = token, forceLink = false }));
        // With createAccount false the login can only find an existing link, so the returned id
        // shows who holds the social account after the refused attempt.
        var login = await first.OkAsync("login/social", new { accessToken = token, createAccount = false });
        Assert.Equal(firstId, login.GetProperty("playFabId").GetString());

        await second.OkAsync("link/social", new { accessToken = token, forceLink = true });
        // The forced link moved the account: the same token now leads to the second guest, even
        // when the first caller presents it.
        login = await first.OkAsync("login/social", new { accessToken = token, createAccount = false });
        Assert.Equal(secondId, login.GetProperty("playFabId").GetString());

        // The friend needs a game account before they can be listed, and this login creates it.
        var friendLogin = await friendApi.OkAsync("login/social",
            new { accessToken = friendSdk.CurrentAccessToken!.TokenString, createAccount = true });
        var friends = (await second.OkAsync("friends/list", new { includeSocialFriends = true }))
            .GetProperty("friends");
        var listed = Assert.Single(friends.EnumerateArray());
        Assert.Equal(friendLogin.GetProperty("playFabId").GetString(),
            listed.GetProperty("friendPlayFabId").GetString());
        Assert.Equal("Linked Friend", listed.GetProperty("socialName").GetString());
        // With the flag off the list is empty, so the entry above came from the social friendship
        // and not from a friendship made in the game.
        Assert.Empty((await second.OkAsync("friends/list", new { includeSocialFriends = false })).GetProperty("friends")
            .EnumerateArray());
    }

    /// <summary>
    /// 43 characters is the shortest verifier PKCE allows.
    /// </summary>
    private static readonly string Verifier = new('v', 43);

    /// <summary>
    /// The S256 form of PKCE: SHA-256 of the verifier in URL-safe Base64 without padding. The 32
    /// hash bytes give 44 Base64 characters, and dropping the single "=" leaves 43.
    /// </summary>
    private static string Challenge => Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Each case changes one parameter of a good authorize request (null drops it).</summary>
    public static TheoryData<string, string, string?, string> AuthorizeRefusals => new()
    {
        { "unknown client", "client_id", "other", "page" },
        { "redirect to another host", "redirect_uri", "http://evil.example:8080/cb", "page" },
        { "a loopback redirect without a port", "redirect_uri", "http://127.0.0.1/cb", "page" },
        { "https to a loopback name", "redirect_uri", "https://localhost:5999/cb", "page" },
        { "a header after a line break", "redirect_uri", "http://127.0.0.1:5999/cb\r\nSet-Cookie: a=b", "page" },
        { "a letter beyond ASCII", "redirect_uri", "http://127.0.0.1:5999/caf\u00e9", "page" },
        { "plain PKCE", "code_challenge_method", "plain", "invalid_request" },
        { "no PKCE", "code_challenge", null, "invalid_request" },
        { "unknown permission", "scope", "publish_actions", "invalid_scope" },
        { "implicit flow", "response_type", "token", "unsupported_response_type" },
    };

    /// <summary>
    /// The last column of a case is either "page", for a 400 answered on the spot, or the OAuth
    /// error code expected in the redirect.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(AuthorizeRefusals))]
    public async Task Authorize_refuses_bad_requests_without_sending_codes_anywhere_unsafe(string name,
        string parameter, string? value, string expected)
    {
        var member = await SocialMember.SignUpAsync(Server, "Careful");
        var query = new Dictionary<string, string?>
        {
            ["client_id"] = "korvella-desktop", ["redirect_uri"] = "http://127.0.0.1:5999/callback",
            ["response_type"] = "code", ["scope"] = "public_profile", ["code_challenge"] = Challenge,
            ["code_challenge_method"] = "S256", ["state"] = "s1",
        };
        query[parameter] = value;
        // Null values are left out, so the "no PKCE" case sends no code_challenge at all instead
        // of an empty one. Escaping turns a line break into %0D%0A, which carries it intact to the
        // server.
        var text = string.Join('&', query.Where(kv => kv.Value is not null)
            .Select(kv => kv.Key + "=" + Uri.EscapeDataString(kv.Value!)));
        var reply = await member.Http.GetAsync("social/oauth/authorize?" + text);
        // A bad client or redirect address leaves nowhere trustworthy to send the browser, so no
        // Location may appear. The other faults come with a good address and are reported to it,
        // together with the caller's state.
        if (expected == "page")
        {
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, name);
            Assert.Null(reply.Headers.Location);
        }
        else
        {
            Assert.True(reply.StatusCode == HttpStatusCode.Redirect, name);
            var location = reply.Headers.Location!.ToString();
            Assert.StartsWith("http://127.0.0.1:5999/callback?error=" + expected, location);
            Assert.EndsWith("&state=s1", location);
        }
    }

    [SkippableFact]
    public async Task Codes_work_once_with_their_verifier_redirect_and_client_only()
    {
        var member = await SocialMember.SignUpAsync(Server, "Exchanger");
        const string redirect = "http://127.0.0.1:5999/callback";
        // Each failing attempt below gets a fresh code, so its refusal comes from the one wrong
        // value and not from a code already spent.
        async Task<string> NewCode()
        {
            var back = await member.AuthorizeAsync(new Uri(Server, "social/oauth/authorize?client_id=korvella-desktop"
                + $"&redirect_uri={Uri.EscapeDataString(redirect)}&response_type=code&scope=public_profile,user_friends"
                + $"&state=st&code_challenge={Challenge}&code_challenge_method=S256"));
            Assert.StartsWith(redirect + "?code=", back.ToString());
            // The query looks like "?code=abc&state=st": the part before the first "&" is
            // "?code=abc", and cutting the prefix leaves the code, still to be unescaped.
            return Uri.UnescapeDataString(back.Query.Split('&')[0]["?code=".Length..]);
        }
        using var http = new HttpClient { BaseAddress = Server };
        async Task<(HttpStatusCode, JsonElement)> Exchange(string code, string verifier, string redirectUri,
            string client = "korvella-desktop")
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "authorization_code", ["code"] = code, ["code_verifier"] = verifier,
                ["redirect_uri"] = redirectUri, ["client_id"] = client,
            });
            var reply = await http.PostAsync("social/oauth/token", form);
            // Clone detaches the element from its JsonDocument, so it can be returned without
            // keeping the document.
            return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
        }

        var wrongVerifier = await Exchange(await NewCode(), new string('w', 43), redirect);
        Assert.Equal("invalid_grant", wrongVerifier.Item2.GetProperty("error").GetString());
        // Only the port differs, 6000 instead of 5999: loopback ports are free to choose, but the
        // exchange must repeat the one used to authorize.
        var wrongRedirect = await Exchange(await NewCode(), Verifier, "http://127.0.0.1:6000/callback");
        Assert.Equal("invalid_grant", wrongRedirect.Item2.GetProperty("error").GetString());
        var wrongClient = await Exchange(await NewCode(), Verifier, redirect, "other");
        Assert.Equal("invalid_grant", wrongClient.Item2.GetProperty("error").GetString());

        var code = await NewCode();
        var (status, token) = await Exchange(code, Verifier, redirect);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(member.Id, token.GetProperty("user_id").GetString());
        // The scopes were requested with a comma between them and come back separated by a space.
        Assert.Equal("public_profile user_friends", token.GetProperty("scope").GetString());
        var again = await Exchange(code, Verifier, redirect);
        Assert.Equal("invalid_grant", again.Item2.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task Page_forms_without_their_csrf_token_change_nothing()
    {
        var alice = await SocialMember.SignUpAsync(Server, "Alice Csrf");
        var bob = await SocialMember.SignUpAsync(Server, "Bob Csrf");
        var forged = await alice.Http.PostAsync("social/friends/add",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["who"] = bob.Id }));
        // The forged post is answered with a redirect and no error status, so the reply proves
        // little; Bob's page shows whether anything changed.
        Assert.Equal(HttpStatusCode.Redirect, forged.StatusCode);
        Assert.DoesNotContain("Alice Csrf", await bob.Http.GetStringAsync("social/friends"));

        // The same request made properly does put Alice on Bob's page, which proves that the check
        // above looks for the right text.
        await alice.AddFriendAsync(bob);
        Assert.Contains("Alice Csrf", await bob.Http.GetStringAsync("social/friends"));
    }

    /// <summary>
    /// Reads the size from the PNG header: 8 signature bytes, a 4-byte chunk length and the 4-byte
    /// type IHDR put the width at offset 16 and the height at 20, both big-endian. The new
    /// HttpClient has no base address or session, so the url must be absolute and open without a
    /// login.
    /// </summary>
    private async Task<(int, int)> PngSize(string url)
    {
        using var http = new HttpClient();
        var bytes = await http.GetByteArrayAsync(url);
        Assert.Equal(0x89, bytes[0]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)),
            BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Follows the nesting picture, data, url; a missing level throws and fails the test at once.
    /// </summary>
    private static string PictureUrl(IReadOnlyDictionary<string, object?> entry)
    {
        var picture = (Dictionary<string, object?>)entry["picture"]!;
        return (string)((Dictionary<string, object?>)picture["data"]!)["url"]!;
    }
}
