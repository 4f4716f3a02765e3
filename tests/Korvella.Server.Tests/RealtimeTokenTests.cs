/*
 * Checks that a realtime token verifies only for the account, signing key and app id it was issued
 * for, and only until it expires. Tokens builds a fresh RealtimeTokens per call, so issuing and
 * checking share nothing but the settings, the key and the ManualClock, whose time stays put until
 * a test sets it.
 */
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tests;

public sealed class RealtimeTokenTests
{
    private const string Alice = "00000000000000A1";
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static RealtimeTokens Tokens(ManualClock clock, string key, string appId = "app")
    {
        var settings = Options.Create(new ServerSettings { SigningKey = key, RealtimeAppId = appId });
        var signing = new SigningKey(settings, new DataFolder(settings), NullLogger<SigningKey>.Instance);
        return new RealtimeTokens(signing, settings, clock);
    }

    private static readonly string KeyA = Key(1);
    private static readonly string KeyB = Key(2);

    /// <summary>
    /// Gives 32 consecutive byte values starting at first, as base64: Key(1) holds 1 to 32 and
    /// Key(2) holds 2 to 33, so the two keys differ yet stay the same on each run.
    /// </summary>
    private static string Key(int first) =>
        Convert.ToBase64String(Enumerable.Range(first, 32).Select(i => (byte)i).ToArray());

    /// <summary>
    /// Each change is applied to a freshly issued token. The flipped case swaps the character at
    /// index 4 for A or B, whichever it is not, so the text is certain to differ.
    /// </summary>
    public static TheoryData<string, Func<string, string>, RealtimeTokenRefusal> Cases => new()
    {
        { "the issued token", t => t, RealtimeTokenRefusal.None },
        { "empty", _ => "", RealtimeTokenRefusal.Malformed },
        { "garbage", _ => "v1.!!.??", RealtimeTokenRefusal.Malformed },
        { "a flipped payload", t => t[..4] + (t[4] == 'A' ? 'B' : 'A') + t[5..], RealtimeTokenRefusal.BadSignature },
        { "a cut mac", t => t[..^3], RealtimeTokenRefusal.BadSignature },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Verify_accepts_only_the_token_as_issued(string name, Func<string, string> change,
        RealtimeTokenRefusal expected)
    {
        var tokens = Tokens(new ManualClock(Start), KeyA);
        var check = tokens.Verify(Alice, change(tokens.Issue(Alice)));
        Assert.True(expected == check.Refusal, name);
        Assert.Equal(expected == RealtimeTokenRefusal.None ? Alice : null, check.AccountId);
    }

    [Fact]
    public void Verify_refuses_a_token_of_another_user_another_key_another_app_or_past_expiry()
    {
        var clock = new ManualClock(Start);
        var token = Tokens(clock, KeyA).Issue(Alice);

        Assert.Equal(RealtimeTokenRefusal.WrongUser, Tokens(clock, KeyA).Verify("00000000000000B2", token).Refusal);
        Assert.Equal(RealtimeTokenRefusal.BadSignature, Tokens(clock, KeyB).Verify(Alice, token).Refusal);
        Assert.Equal(RealtimeTokenRefusal.WrongApplication, Tokens(clock, KeyA, "other").Verify(Alice, token).Refusal);
        // Moved last, because the checks above need an unexpired token; one second past the
        // default lifetime is enough.
        clock.Now = Start + new ServerSettings().RealtimeTokenLifetime + TimeSpan.FromSeconds(1);
        Assert.Equal(RealtimeTokenRefusal.Expired, Tokens(clock, KeyA).Verify(Alice, token).Refusal);
    }
}
