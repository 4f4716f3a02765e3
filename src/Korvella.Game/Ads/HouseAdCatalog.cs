using System.Text.Json;
using Korvella.Engine.Storage;

namespace Korvella.Game.Ads;

/// <summary>
/// The house ads, read from Assets/Ads/house-ads.json. An entry that lacks a text is left out; without a
/// readable file there is one built-in ad, so a network still has something to serve.
/// </summary>
public sealed class HouseAdCatalog
{
    public const string FileName = "house-ads.json";

    public static readonly HouseAd Fallback = new("korvella", "Play", "Korvella",
        "Roll the die, race your pawns home and beat your friends.", "PLAY NOW", "#FFB020", "smile");

    public HouseAdCatalog(IReadOnlyList<HouseAd> ads)
    {
        Ads = ads.Count > 0 ? ads : [Fallback];
    }

    public IReadOnlyList<HouseAd> Ads { get; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Ads");

    /// <summary>The ad after <paramref name="index"/> turns, round the catalogue.</summary>
    public HouseAd At(int index) => Ads[(int)((uint)index % (uint)Ads.Count)];

    public static HouseAdCatalog Load(string folder, Log? log = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), AdsJson.Default.CatalogFile);
            var ads = (file?.Ads ?? []).Where(IsComplete).Select(Normalised).ToList();
            if (ads.Count < (file?.Ads?.Count ?? 0))
                log?.Warn($"House ads in {path}: {file!.Ads!.Count - ads.Count} incomplete entries left out");
            return new HouseAdCatalog(ads);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or NotSupportedException)
        {
            log?.Warn($"House ads {path} not read ({e.Message}); one built-in ad is served");
            return new HouseAdCatalog([]);
        }
    }

    private static bool IsComplete(HouseAd? ad) =>
        ad is not null && !string.IsNullOrWhiteSpace(ad.Id) && !string.IsNullOrWhiteSpace(ad.Headline)
        && !string.IsNullOrWhiteSpace(ad.Body) && !string.IsNullOrWhiteSpace(ad.Action);

    // Optional fields a file may leave out get the house look.
    private static HouseAd Normalised(HouseAd? ad) => ad! with
    {
        Feature = ad.Feature ?? "", Accent = ad.Accent ?? Fallback.Accent, Icon = ad.Icon ?? Fallback.Icon,
    };

    /// <summary>The file's shape: the list of ads.</summary>
    internal sealed record CatalogFile(List<HouseAd>? Ads);
}
