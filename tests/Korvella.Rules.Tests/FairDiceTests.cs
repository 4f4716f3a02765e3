/*
 * Checks dice that players can verify afterwards, and the payloads that carry them.
 * FairDice.Commitment seals a secret, Value derives a roll from the secret, index, seat and nonce,
 * and Verify takes the seal, the revealed secret in hex and the list of rolls. The other tests
 * cover reading fair roll requests, drawn rolls and matching keys.
 */
using System.Text;

namespace Korvella.Rules.Tests;

public class FairDiceTests
{
    [Fact]
    public void Rolls_check_out_against_the_secret_and_its_commitment_and_nothing_else_does()
    {
        var secret = FairDice.NewSecret();
        var seal = FairDice.Commitment(secret);
        // The value is filled in by the next step, because it is derived from the index, seat and
        // nonce that this one sets.
        var rolls = Enumerable.Range(0, 50).Select(i => new FairRoll(i, i % 3, "n" + i, 0)).ToList();
        rolls = [.. rolls.Select(r => r with { Value = FairDice.Value(secret, r.Index, r.Seat, r.Nonce) })];
        var hex = Convert.ToHexString(secret);

        Assert.All(rolls, r => Assert.InRange(r.Value, 1, 6));
        // The bent roll below uses value % 6 + 1, which turns 3 into 4 and 6 into 1, so it always
        // differs. It follows fifty good rolls, so one bad entry must fail the whole list.
        Assert.True(FairDice.Verify(seal, hex, rolls));
        // A roll the server bent, another secret, a garbled one: all fail.
        Assert.False(FairDice.Verify(seal, hex, [.. rolls, rolls[0] with { Value = rolls[0].Value % 6 + 1 }]));
        Assert.False(FairDice.Verify(seal, Convert.ToHexString(FairDice.NewSecret()), rolls));
        // Text that is not hex must give false, not an exception. The ten-digit prefix after it is
        // valid hex but only five bytes.
        Assert.False(FairDice.Verify(seal, "not hex", rolls));
        Assert.False(FairDice.Verify(seal, hex[..10], rolls));
    }

    [Fact]
    public void The_device_nonce_changes_the_value_so_the_server_cannot_know_it_before_asked()
    {
        // A fixed secret and fixed nonces give the same counts on each run, so the bounds cannot
        // fail by chance. An even spread would be 600 / 6 = 100 per face.
        var secret = Encoding.ASCII.GetBytes(new string('k', FairDice.SecretBytes));
        var values = Enumerable.Range(0, 600).Select(n => FairDice.Value(secret, 0, 0, "x" + n)).ToList();
        // Every face comes up, none far more than the others.
        Assert.All(Enumerable.Range(1, 6), face => Assert.InRange(values.Count(v => v == face), 60, 140));
    }

    /// <summary>
    /// A request has 0 where a drawn roll has its value, so "4;1;abc" is refused. The nonce may not
    /// be empty or contain a hyphen, and a fourth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("0;2;abc12", true, 2, "abc12")]
    [InlineData("0;1;" + "a", true, 1, "a")]
    [InlineData("4;1;abc", false, 0, "")]
    [InlineData("0;1;a;b", true, 1, "a")]
    [InlineData("0;1;", false, 0, "")]
    [InlineData("0;1;a-b", false, 0, "")]
    [InlineData("0;x;abc", false, 0, "")]
    [InlineData("0;1", false, 0, "")]
    public void Fair_roll_requests_are_read_strictly(string text, bool ok, int seat, string nonce)
    {
        Assert.Equal(ok, MatchPayloads.TryReadFairRollRequest(text, out var s, out var n));
        if (ok)
            Assert.Equal((seat, nonce), (s, n));
    }

    [Fact]
    public void Drawn_roll_reads_as_a_plain_dice_roll_for_devices_that_know_nothing_of_fair_dice()
    {
        // The text starts with value and seat, and the plain reader ignores the rest. FairRoll
        // takes value first here, but the record takes index first and value last.
        var text = MatchPayloads.FairRoll(5, 2, 17, "ab12");
        Assert.True(MatchPayloads.TryReadDiceRoll(text, out var value, out var seat));
        Assert.Equal((5, 2), (value, seat));
        Assert.True(MatchPayloads.TryReadFairRoll(text, out var roll));
        Assert.Equal(new FairRoll(17, 2, "ab12", 5), roll);
    }

    [Theory]
    [InlineData("ClassicTwoPlayer500", true, MyGameMode.Classic, MyGameType.TwoPlayer, 500)]
    [InlineData("QuickFourPlayer15000000", true, MyGameMode.Quick, MyGameType.FourPlayer, 15000000)]
    [InlineData("MasterPrivate0", true, MyGameMode.Master, MyGameType.Private, 0)]
    [InlineData("ClassicTwoPlayer", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    [InlineData("ClassicTwoPlayer-5", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    [InlineData("Blitz", false, MyGameMode.Classic, MyGameType.TwoPlayer, 0)]
    public void Matching_key_reads_back(string key, bool ok, MyGameMode mode, MyGameType type, int fee)
    {
        // A key is mode, type and fee run together. A missing or negative fee and an unknown mode
        // are refused.
        Assert.Equal(ok, MatchingKey.TryRead(key, out var m, out var t, out var f));
        if (!ok)
            return;
        Assert.Equal((mode, type, fee), (m, t, f));
        Assert.Equal(key, MatchingKey.For(m, t, f));
    }
}
