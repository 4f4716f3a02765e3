/*
 * Checks character coverage, advances and atlas size buckets, and the errors for missing or
 * damaged font files. The measuring tests share one static FontCache over the bundled folder,
 * while the tests of broken input use a temporary folder or a shortened byte array and leave the
 * bundled files as they are.
 */
using Korvella.Engine.Desktop.Tests.Support;
using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>Measuring reads the font files themselves, so it needs no window.</summary>
public sealed class FontTests
{
    private static readonly FontCache Cache = new(BundledFonts.Folder);

    [Theory]
    [InlineData(FontWeight.Regular)]
    [InlineData(FontWeight.Bold)]
    [InlineData(FontWeight.Black)]
    public void Every_weight_holds_latin1_and_game_punctuation(FontWeight weight)
    {
        var metrics = Cache.Face(weight).Metrics;

        // The filter takes '₂' out of the string because it is the one character here that must be
        // absent, as the assertion after the loop checks.
        foreach (var c in "AZaz09éÉñÑüÜßøÅ€•…–—“”?!%₂".Where(c => c != '₂'))
            Assert.True(metrics.Has(c), $"{weight} lacks '{c}'");
        Assert.False(metrics.Has('₂'), "a character outside the atlas set must not count as present");
    }

    [Fact]
    public void Advances_are_in_ems_so_widths_scale_with_the_font_size()
    {
        var metrics = Cache.Face(FontWeight.Regular).Metrics;

        // Nunito's 'M' is a little under an em, its 'i' about a quarter; a space about a quarter.
        Assert.InRange(metrics.AdvanceEm('M'), 0.7f, 1.0f);
        Assert.InRange(metrics.AdvanceEm('i'), 0.15f, 0.35f);
        Assert.InRange(metrics.AdvanceEm(' '), 0.15f, 0.35f);
        Assert.InRange(metrics.LineHeightEm, 1.1f, 1.6f);
    }

    [Fact]
    public void A_character_the_font_lacks_measures_like_a_question_mark()
    {
        var metrics = Cache.Face(FontWeight.Bold).Metrics;

        // 0x1F600 is an emoji code point above 0xFFFF, too large for one char, so it is passed as
        // a number.
        Assert.Equal(metrics.AdvanceEm('?'), metrics.AdvanceEm(0x1F600));
    }

    [Fact]
    public void Heavier_weights_measure_wider()
    {
        const string sample = "Roll the dice";
        // The text is the same for each weight, so a difference in the sum comes from the face
        // alone.
        float Width(FontWeight w) => Sum(Cache.Face(w).Metrics, sample);

        Assert.True(Width(FontWeight.Regular) < Width(FontWeight.Bold));
        Assert.True(Width(FontWeight.Bold) < Width(FontWeight.Black));
    }

    [Fact]
    public void A_missing_font_file_is_reported_by_its_name()
    {
        var folder = Directory.CreateTempSubdirectory("korvella-fonts-").FullName;
        // With only the regular face copied, the backend's constructor must fail, and its message
        // must name the bold file.
        File.Copy(Path.Combine(BundledFonts.Folder, "Nunito-Regular.ttf"), Path.Combine(folder, "Nunito-Regular.ttf"));

        var error = Assert.Throws<FileNotFoundException>(() => new DesktopBackend(folder));

        Assert.Contains("Nunito-Bold.ttf", error.Message);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_damaged_font_file_gives_a_clear_error()
    {
        // The first 400 bytes keep the start of a real font but lose the rest. The name "cut.ttf"
        // is only a label for the message, as Parse is given the bytes directly.
        var bytes = File.ReadAllBytes(Path.Combine(BundledFonts.Folder, "Nunito-Bold.ttf"))[..400];

        var error = Assert.Throws<InvalidDataException>(() => FontMetrics.Parse("cut.ttf", bytes, ['A']));

        Assert.Contains("cut.ttf", error.Message);
    }

    /// <summary>
    /// Steps widen with size: 12.4 goes to 12, 66 to 68, but 129 back to 128 and 133 on to 136. The
    /// first and last rows land on the smallest and largest sizes allowed.
    /// </summary>
    [Theory]
    [InlineData(0.4f, FontSizes.Smallest)]
    [InlineData(12.4f, 12)]
    [InlineData(64f, 64)]
    [InlineData(66f, 68)]
    [InlineData(129f, 128)]
    [InlineData(133f, 136)]
    [InlineData(900f, FontSizes.Largest)]
    public void Atlas_sizes_are_exact_when_small_and_shared_when_large(float pixels, int bucket)
    {
        Assert.Equal(bucket, FontSizes.Bucket(pixels));
    }

    /// <summary>
    /// Adds up advances one char at a time, without kerning, so it suits only text that has no
    /// surrogate pairs.
    /// </summary>
    private static float Sum(FontMetrics metrics, string text) => text.Sum(c => metrics.AdvanceEm(c));
}
