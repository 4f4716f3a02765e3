/*
 * Checks how the ads' two JSON files become a MediationSettings and a HouseAdCatalog, first with
 * the files the game ships and then with ones written by the tests. Loading is expected to give
 * usable objects whatever the file holds: settings fall back to defaults, a catalogue to its one
 * fallback ad. The tests write into a temporary folder, which Dispose deletes.
 */
using Korvella.Game.Ads;

namespace Korvella.Game.Tests.Ads;

/// <summary>The ads' settings and catalogue files as the game reads them.</summary>
public sealed class AdFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so no case finds a file left by another;
    /// the "no file" case depends on that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korvella-ad-files-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    [Fact]
    public void The_shipped_settings_and_catalogue_are_read_whole()
    {
        var settings = MediationSettings.Load(HouseAdCatalog.DefaultFolder);
        Assert.Equal(DisplayType.SEQUENCE, settings.DisplayType);
        Assert.Equal("house-mobile-interstitial", settings.AdmobAndroidId);
        Assert.True(settings.ShowAdOnGameOver);
        Assert.False(settings.LoadAdInMenuAfterStart);
        Assert.Equal(180, settings.MinimumInterstitialGapSeconds);
        Assert.Equal(new NetworkReadiness(0.9, 0.8), settings.ReadinessOf("mobile"));

        var catalog = HouseAdCatalog.Load(HouseAdCatalog.DefaultFolder);
        var first = catalog.Ads[0];
        Assert.Equal(("private-rooms", "PrivateRooms", "key", "Just you and your friends"),
            (first.Id, first.Feature, first.Icon, first.Tagline));
        // The fallback's absence shows that the ads came from the file and that loading did not
        // fail.
        Assert.DoesNotContain(catalog.Ads, a => a == HouseAdCatalog.Fallback);
    }

    /// <summary>
    /// Columns: a label for failure messages, the file's text (null for no file), then the display
    /// type and the ShowAdOnPause expected from it.
    /// </summary>
    public static TheoryData<string, string?, DisplayType, bool> SettingsFiles => new()
    {
        // Any case of a name, comments, trailing commas, the display type by name.
        { "names in any case", """{ "DISPLAYTYPE": "FALLBACK", "showadonpause": true, }""", DisplayType.FALLBACK, true },
        { "comments", "// the house's own\n{ \"displayType\": \"FALLBACK\" /* by name */ }", DisplayType.FALLBACK, false },
        { "a display type that does not exist", """{ "displayType": "LOUDEST" }""", DisplayType.SEQUENCE, false },
        { "not JSON", "ads: yes", DisplayType.SEQUENCE, false },
        { "no file", null, DisplayType.SEQUENCE, false },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void Settings_files_read_leniently_and_a_bad_one_gives_the_defaults(string file, string? text,
        DisplayType type, bool pause)
    {
        if (text != null)
            File.WriteAllText(Path.Combine(_folder, MediationSettings.FileName), text);

        var settings = MediationSettings.Load(_folder);

        // Assert.True takes a message, so a failure names the kind of file.
        Assert.True(type == settings.DisplayType, file);
        Assert.True(pause == settings.ShowAdOnPause, file);
        // No case sets this switch, so it has its default, true; the shipped file turns it off.
        Assert.True(settings.LoadAdInMenuAfterStart, file);
    }

    [Fact]
    public void A_catalogue_leaves_out_incomplete_ads_and_gives_missing_looks_the_house_ones()
    {
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalog.FileName), """
            { "Ads": [
                { "id": "a", "headline": "A", "body": "Body.", "action": "GO" },
                { "id": "b", "headline": "", "body": "No headline.", "action": "GO" },
            ] }
            """);

        var catalog = HouseAdCatalog.Load(_folder);

        // Ad "b" is dropped for its empty headline. Ad "a" names no feature, accent or icon: the
        // feature becomes empty, the other two come from the fallback.
        var ad = Assert.Single(catalog.Ads);
        Assert.Equal(("a", "", HouseAdCatalog.Fallback.Accent, HouseAdCatalog.Fallback.Icon),
            (ad.Id, ad.Feature, ad.Accent, ad.Icon));
        // Overwrites the same file, so the second Load must read it afresh and not reuse the first
        // result.
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalog.FileName), "[ not a catalogue");
        Assert.Equal([HouseAdCatalog.Fallback], HouseAdCatalog.Load(_folder).Ads);
    }
}
