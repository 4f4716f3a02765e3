/*
 * Holds DisplayNames.Check and IsValid to a table of names and expected verdicts. Length is
 * counted in text elements, what a reader sees as one character, so the table sets long emoji
 * sequences and combining marks against plain letters. It also separates the invisible characters
 * that emoji need from direction marks, zero-width characters and controls, which are refused.
 * Caller-set limits, lone surrogates and null have tests of their own.
 */
using Korvella.Rules;

namespace Korvella.Rules.Tests;

public class DisplayNamesTests
{
    /// <summary>
    /// Four emoji of two UTF-16 units each and three joiners: 11 units, yet one text element.
    /// Sixty-four of them are 704 units and must still be accepted.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";
    /// <summary>
    /// Seven code points of two units each make 14 units for one text element, so 64 flags are 896
    /// units, still below the raw bound of 64 * 16 = 1024.
    /// </summary>
    private const string EnglandFlag = "\U0001F3F4\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F";

    private static string Times(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    /// <summary>
    /// Besides the 64 text elements there is a bound on raw length. In the row just over it, 64
    /// accented letters give 128 units and 897 more marks make 1025; the marks all attach to the
    /// last letter, so the element count stays 64 and only the raw length can refuse the name. The
    /// zero-width joiner passes inside an emoji sequence, while the non-joiner is refused.
    /// </summary>
    public static TheoryData<string, string, DisplayNameCheck> Cases => new()
    {
        // case, name, verdict
        { "plain letters", "Mira Stone", DisplayNameCheck.Accepted },
        { "letters of other scripts", "Ōkami Δήμητρα 李", DisplayNameCheck.Accepted },
        { "64 letters", new string('a', 64), DisplayNameCheck.Accepted },
        { "65 letters", new string('a', 65), DisplayNameCheck.TooLong },
        { "64 accented letters made of two units each", Times("e\u0301", 64), DisplayNameCheck.Accepted },
        { "65 accented letters", Times("e\u0301", 65), DisplayNameCheck.TooLong },
        { "64 simple emoji", Times("\U0001F600", 64), DisplayNameCheck.Accepted },
        { "64 family emoji", Times(Family, 64), DisplayNameCheck.Accepted },
        { "65 family emoji", Times(Family, 65), DisplayNameCheck.TooLong },
        { "a joiner sequence", "\U0001F469\u200D\U0001F4BB Ada", DisplayNameCheck.Accepted },
        { "a variation selector", "\u2764\uFE0F Ada", DisplayNameCheck.Accepted },
        { "a skin-tone sequence", "\U0001F44B\U0001F3FD", DisplayNameCheck.Accepted },
        { "a subdivision flag", "Ada " + EnglandFlag, DisplayNameCheck.Accepted },
        { "64 subdivision flags", Times(EnglandFlag, 64), DisplayNameCheck.Accepted },
        { "right-to-left override", "Ada\u202Egnp.exe", DisplayNameCheck.ForbiddenCharacter },
        { "left-to-right embedding", "\u202AAda", DisplayNameCheck.ForbiddenCharacter },
        { "right-to-left mark", "Ada\u200F", DisplayNameCheck.ForbiddenCharacter },
        { "zero-width space", "Ad\u200Ba", DisplayNameCheck.ForbiddenCharacter },
        { "byte-order mark", "\uFEFFAda", DisplayNameCheck.ForbiddenCharacter },
        { "zero-width non-joiner", "Ad\u200Ca", DisplayNameCheck.ForbiddenCharacter },
        { "soft hyphen", "Ad\u00ADa", DisplayNameCheck.ForbiddenCharacter },
        { "left-to-right isolate", "Ada\u2066x", DisplayNameCheck.ForbiddenCharacter },
        { "right-to-left isolate", "Ada\u2067x", DisplayNameCheck.ForbiddenCharacter },
        { "first-strong isolate", "Ada\u2068x", DisplayNameCheck.ForbiddenCharacter },
        { "pop directional isolate", "Ada\u2069x", DisplayNameCheck.ForbiddenCharacter },
        { "a line break", "Ada\nStone", DisplayNameCheck.ForbiddenCharacter },
        { "a tab", "Ada\tStone", DisplayNameCheck.ForbiddenCharacter },
        { "a NUL", "Ada\0", DisplayNameCheck.ForbiddenCharacter },
        { "a C1 control", "Ada\u0085", DisplayNameCheck.ForbiddenCharacter },
        { "DEL", "Ada\u007F", DisplayNameCheck.ForbiddenCharacter },
        { "a line separator", "Ada\u2028Stone", DisplayNameCheck.ForbiddenCharacter },
        { "one letter under thousands of combining marks", "a" + new string('\u0301', 5000), DisplayNameCheck.TooLong },
        { "raw length just over the bound", Times("e\u0301", 64) + new string('\u0301', 64 * 16 - 128 + 1),
            DisplayNameCheck.TooLong },
        { "empty", "", DisplayNameCheck.Blank },
        { "only blanks", "   ", DisplayNameCheck.Blank },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_name_is_accepted_or_refused_for_what_players_would_see(string name, string text,
        DisplayNameCheck verdict)
    {
        // Assert.True is used here so that a failure names the case and the verdict that came
        // back.
        Assert.True(verdict == DisplayNames.Check(text), $"{name}: {DisplayNames.Check(text)}");
        // IsValid must agree with Check: true for Accepted and false for any other verdict.
        Assert.Equal(verdict == DisplayNameCheck.Accepted, DisplayNames.IsValid(text));
    }

    [Theory]
    [InlineData(20, 20, DisplayNameCheck.Accepted)]
    [InlineData(20, 21, DisplayNameCheck.TooLong)]
    [InlineData(50, 50, DisplayNameCheck.Accepted)]
    public void A_caller_limit_counts_text_elements_too(int limit, int emoji, DisplayNameCheck verdict) =>
        Assert.Equal(verdict, DisplayNames.Check(Times(Family, emoji), limit));

    // Apart from the table: theory data passes through a serializer that would turn a lone surrogate into U+FFFD.
    [Fact]
    public void A_lone_surrogate_is_refused()
    {
        // Three ways to be unpaired: a high surrogate at the end, a low one at the start, and a
        // high one followed by another high one.
        Assert.Equal(DisplayNameCheck.ForbiddenCharacter, DisplayNames.Check("Ada" + '\uD83D'));
        Assert.Equal(DisplayNameCheck.ForbiddenCharacter, DisplayNames.Check('\uDE00' + "Ada"));
        Assert.Equal(DisplayNameCheck.ForbiddenCharacter, DisplayNames.Check("\uD83D" + "\uD83DAda"));
    }

    /// <summary>
    /// Null gets the same verdict as an empty string instead of an exception.
    /// </summary>
    [Fact]
    public void A_null_name_is_blank() => Assert.Equal(DisplayNameCheck.Blank, DisplayNames.Check(null));
}
