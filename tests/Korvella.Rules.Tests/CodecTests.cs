/*
 * Checks the text formats the rules exchange: the computer players' script and the match payloads.
 * A script is a list of dice, a semicolon and a list of delays, and BotScript both generates and
 * extracts it. Payloads are fields joined by semicolons, which MatchPayloads writes and reads
 * back. Readers report bad input by returning false, so the tests pair accepted texts with near
 * misses.
 */
using System.Globalization;
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class CodecTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Bot_script_is_written_and_read_with_a_dot_in_every_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, which would clash with the comma between
            // delays: "2,1837" would read as two entries. The culture is put back in finally so
            // that later tests on this thread are not affected.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var script = BotScript.Generate(new Random(7), 20f);
            var parts = script.Split(';');
            Assert.Equal(2, parts.Length);
            Assert.DoesNotContain(",", parts[1].Split(',')[0]);
            Assert.Contains('.', parts[1]);
            Assert.True(BotScript.TryExtract(script, 20f, out var dice, out var delays));
            Assert.Equal(BotScript.Entries, dice.Count);
            Assert.Equal(BotScript.Entries, delays.Count);
            Assert.All(dice, d => Assert.InRange(d, 1, 6));
            Assert.All(delays, d => Assert.InRange(d, 2.0f, 2.5f));
            Assert.Equal(parts[1].Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)), delays);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Bot_script_reads_the_short_example()
    {
        Assert.True(BotScript.TryExtract("3,6,1;2.1837,2.4410,2.0093", 20f, out var dice, out var delays));
        Assert.Equal([3, 6, 1], dice);
        Assert.Equal([2.1837f, 2.441f, 2.0093f], delays);
    }

    /// <summary>
    /// Each text breaks one rule: a missing half, a non-number, a face outside 1 to 6, two delays
    /// for three dice, a third semicolon part, or a delay that is negative, NaN or above the turn
    /// length of 20.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("3,6,1")]
    [InlineData("3,6,x;2.1,2.2,2.3")]
    [InlineData("3,7,1;2.1,2.2,2.3")]
    [InlineData("3,6,1;2.1,2.2")]
    [InlineData("3,6,1;2,1;2.2;2.3")]
    [InlineData("3,6,1;2.1,-2.2,2.3")]
    [InlineData("3,6,1;2.1,NaN,2.3")]
    [InlineData("3,6,1;2.1,340000000000000000000000000000000000000,2.3")]
    [InlineData("3,6,1;2.1,20.5,2.3")]
    [InlineData("0,6,1;2.1,2.2,2.3")]
    public void Bot_script_that_is_not_a_script_is_refused_whole(string? text)
    {
        Assert.False(BotScript.TryExtract(text, 20f, out var dice, out var delays));
        // A bad entry late in the text must not leave the earlier ones behind, so both lists come
        // back empty.
        Assert.Empty(dice);
        Assert.Empty(delays);
    }

    [Fact]
    public void Think_times_range_over_the_turn_length()
    {
        // Halving the turn length halves the second figure, but the first only drops from 2.0 to
        // 1.5, so at 10 the second is the smaller one.
        Assert.Equal((2.0, 2.5), BotScript.DelayRange(20f));
        Assert.Equal((1.5, 1.25), BotScript.DelayRange(10f));
    }

    /// <summary>
    /// Fields past the second are ignored, which lets a longer payload pass as a dice roll. Spaces
    /// and negative seats are refused.
    /// </summary>
    [Theory]
    [InlineData("4;2", true, 4, 2)]
    [InlineData("4;2;extra", true, 4, 2)]
    [InlineData("7;2", false, 0, 0)]
    [InlineData("0;2", false, 0, 0)]
    [InlineData("4", false, 0, 0)]
    [InlineData("4;-2", false, 0, 0)]
    [InlineData("4; 2", false, 0, 0)]
    [InlineData("x;2", false, 0, 0)]
    public void Dice_roll_payload_is_read_strictly(string text, bool ok, int value, int seat)
    {
        Assert.Equal(ok, MatchPayloads.TryReadDiceRoll(text, out var v, out var s));
        if (ok)
            Assert.Equal((value, seat), (v, s));
    }

    [Theory]
    [InlineData("3;1;6", true)]
    [InlineData("4;1;6", false)]
    [InlineData("3;1;0", false)]
    [InlineData("3;1", false)]
    [InlineData("3;a;6", false)]
    public void Pawn_move_payload_is_read_strictly(string text, bool ok)
    {
        Assert.Equal(ok, MatchPayloads.TryReadPawnMove(text, out _, out _, out _));
    }

    [Fact]
    public void Payloads_round_trip()
    {
        // Field order differs between payloads: a move is pawn, seat, count, while a removal is
        // seat, pawn.
        Assert.True(MatchPayloads.TryReadPawnMove(MatchPayloads.PawnMove(2, 3, 5), out var p, out var s, out var n));
        Assert.Equal((2, 3, 5), (p, s, n));
        Assert.True(MatchPayloads.TryReadPawnRemove(MatchPayloads.PawnRemove(1, 3), out s, out p));
        Assert.Equal((1, 3), (s, p));
        Assert.True(MatchPayloads.TryReadAddFriend(MatchPayloads.AddFriend("A", "Ann", "B"), out var a, out var b,
            out var c));
        Assert.Equal(("A", "Ann", "B"), (a, b, c));
        Assert.True(MatchPayloads.TryReadEmoji(MatchPayloads.Message("13", "A"), out var emoji, out var id));
        Assert.Equal((13, "A"), (emoji, id));
    }

    [Fact]
    public void Chat_phrase_with_a_semicolon_names_no_seat()
    {
        // The semicolon in the phrase splits it, so the second field is "there" and the real id
        // "A" is pushed out to a third.
        Assert.True(MatchPayloads.TryReadMessage(MatchPayloads.Message("hi;there", "A"), out var phrase, out var id));
        Assert.Equal(("hi", "there"), (phrase, id));
    }
}
