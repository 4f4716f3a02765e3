using System.Net;
using System.Text.Json;
using Korvella.Server.Social;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Social;

/// <summary>
/// Form fields no page of the server would send (line breaks, NUL, other control characters) are refused with
/// 400 and the usual error body, on every form the server reads; never a 500, and nothing is stored.
/// </summary>
public abstract class HostileFormTests(ServerFixture fixture)
{
    private Uri Server
    {
        get
        {
            Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");
            return fixture.Server.BaseAddress;
        }
    }

    /// <summary>
    /// The values that go into one field of a form that is otherwise as its page writes it, by name: the test
    /// runner would not carry a NUL in a case's arguments intact.
    /// </summary>
    private static readonly Dictionary<string, string> HostileValues = new()
    {
        ["a header after CR LF"] = "/social\r\nSet-Cookie: korvella_social=forged",
        ["a trailing LF"] = "/social\n",
        ["a NUL inside"] = "x\0y",
        ["a NUL alone"] = "\0",
        ["a tab"] = "tab\tinside",
        ["a bell"] = "bell\u0007",
        ["a terminal escape"] = "escape\u001b[31m",
        ["DEL"] = "delete\u007f",
        ["NEL"] = "next line\u0085",
    };

    /// <summary>The forms, each with the field a hostile value goes into.</summary>
    private static readonly (string Action, string Field)[] Fields =
    [
        ("social/signin", "return"),
        ("social/signin", "email"),
        ("social/signin", "password"),
        ("social/signup", "name"),
        ("social/signup", "email"),
        ("social/signup", "password"),
        ("social/friends/add", "who"),
        ("social/friends/accept", "id"),
        ("social/friends/remove", "id"),
        ("social/requests/delete", "id"),
        ("social/signout", "any"),
        ("social/oauth/authorize", "redirect_uri"),
        ("social/oauth/authorize", "state"),
        ("social/oauth/token", "code"),
        ("social/oauth/token", "redirect_uri"),
        ("account/reset", "token"),
        ("account/reset", "password"),
    ];

    public static TheoryData<string, string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string, string>();
            foreach (var (action, name) in Fields)
                foreach (var value in HostileValues.Keys)
                    cases.Add(action, name, value);
            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_field_value_is_refused_with_400(string action, string field, string hostile)
    {
        using var member = await SocialMember.SignUpAsync(Server, "Careful");
        var fields = new Dictionary<string, string>
        {
            ["email"] = member.Email, ["password"] = "secret1", ["name"] = "Careful Too", ["return"] = "/social",
            ["who"] = member.Id, ["id"] = member.Id, ["token"] = "t", ["confirm"] = "secret1",
            ["client_id"] = "korvella-desktop", ["redirect_uri"] = "http://127.0.0.1:5999/cb",
            ["response_type"] = "code", ["scope"] = "public_profile", ["state"] = "s",
            ["code_challenge"] = new string('c', 43), ["code_challenge_method"] = "S256", ["decision"] = "allow",
            ["grant_type"] = "authorization_code", ["code"] = "c", ["code_verifier"] = new string('v', 43),
        };
        fields[field] = HostileValues[hostile];
        // The sign-in page carries a CSRF token like every page's; forms without one ignore it.
        using var reply = await member.PostFormAsync("social/signin", action, fields);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{(int)reply.StatusCode} {body}");
        Assert.Equal("BadRequest", JsonDocument.Parse(body).RootElement.GetProperty("code").GetString());
        Assert.Null(reply.Headers.Location);
    }

    private static readonly Dictionary<string, string> HostileReturns = new()
    {
        ["a line break"] = "/social\r\nSet-Cookie: a=b",
        ["a NUL"] = "/social/\0",
        ["a letter beyond ASCII"] = "/social/caf\u00e9",
        ["a space"] = "/social/a b",
    };

    public static TheoryData<string> HostileReturnNames => new(HostileReturns.Keys);

    [SkippableTheory]
    [MemberData(nameof(HostileReturnNames))]
    public async Task A_return_address_that_cannot_be_a_location_goes_back_to_the_home_page(string what)
    {
        var target = HostileReturns[what];
        Assert.True(SocialPages.SafeReturn(target) == "/social", what);
        using var member = await SocialMember.SignUpAsync(Server, "Returner");
        var page = await member.Http.GetAsync("social/signin?return=" + Uri.EscapeDataString(target));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("name=\"return\" value=\"/social\"", await page.Content.ReadAsStringAsync());
    }
}

public sealed class HostileFormOnSqliteTests(ServerFixture fixture)
    : HostileFormTests(fixture), IClassFixture<ServerFixture>;

public sealed class HostileFormOnPostgresTests(PostgresServerFixture fixture)
    : HostileFormTests(fixture), IClassFixture<PostgresServerFixture>;
