/*
 * Checks that PrintableText.Clean turns any text, null included, into a single line no longer than
 * the given limit, with an ellipsis where something was cut.
 */
namespace Korvella.Engine.Tests;

public sealed class PrintableTextTests
{
    /// <summary>
    /// Each row is the input, the limit and the result. Cutting "ab😀cd" to 4 leaves three places
    /// before the ellipsis; the emoji needs two, and half of it may not stay, so "ab…" results.
    /// Removed characters do not count: "abc" plus U+202E fits in 3.
    /// </summary>
    public static TheoryData<string?, int, string> Cases => new()
    {
        { "hi \uD800;bob", 40, "hi \uFFFD;bob" },
        { "\uDC00 starts low, ends high \uD83D", 40, "\uFFFD starts low, ends high \uFFFD" },
        { "two\nlines\r\tand\u0000nul\u007F\u0085", 40, "two lines  and nul  " },
        { "\u202Eevil\u2066", 40, "evil" },
        { "ab😀cd", 40, "ab😀cd" },
        { "abcdef", 4, "abc…" },
        { "abcd", 4, "abcd" },
        { "ab😀", 4, "ab😀" },
        { "ab😀cd", 4, "ab…" },
        { "a😀bc", 3, "a…" },
        { "abc\u202E", 3, "abc" },
        { null, 5, "" },
        { "x", 0, "" },
        { "x", 1, "x" },
        { "xy", 1, "…" },
    };

    [Theory]
    // Run-time data: a lone surrogate would not survive the runner's serialisation of discovered cases.
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void Outside_text_becomes_one_printable_line_of_at_most_the_length(string? text, int max, string expected)
    {
        var clean = PrintableText.Clean(text, max);

        Assert.Equal(expected, clean);
        Assert.True(clean.Length <= max);
    }

    [Fact]
    public void A_megabyte_is_cut_to_the_length_with_an_ellipsis()
    {
        var clean = PrintableText.Clean(new string('x', 1 << 20), 100);

        Assert.Equal(new string('x', 99) + PrintableText.Ellipsis, clean);
    }
}
