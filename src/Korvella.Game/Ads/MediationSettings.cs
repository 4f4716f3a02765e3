using System.Text.Json;
using Korvella.Engine.Storage;

namespace Korvella.Game.Ads;

/// <summary>
/// The ads' settings, kept in Assets/Ads/mediation.json: the mediation mode and order, the networks'
/// identifiers, the placement switches, the least gap between two interstitials, and how the house networks fill and how long their ads last.
/// </summary>
public sealed class MediationSettings
{
    public const string FileName = "mediation.json";

    public DisplayType DisplayType { get; set; } = DisplayType.SEQUENCE;
    public int AudienceNetworkOrder { get; set; } = 1;
    public int AdmobOrder { get; set; } = 2;
    public int ChartboostOrder { get; set; } = 3;
    public string AudienceNetworkAndroidId { get; set; } = "";
    public string AudienceNetworkIosId { get; set; } = "";
    public string AdmobAndroidId { get; set; } = "";
    public string AdmobIosId { get; set; } = "";
    public string ChartboostAndroidAppId { get; set; } = "";
    public string ChartboostAndroidAppSignature { get; set; } = "";
    public string ChartboostIosAppId { get; set; } = "";
    public string ChartboostIosAppSignature { get; set; } = "";
    public bool ShowAdOnMenuScene { get; set; }
    public bool ShowAdOnGameOver { get; set; }
    public bool ShowAdOnLevelFinish { get; set; }
    public bool ShowAdOnPause { get; set; }
    public bool ShowAdOnFacebookFriends { get; set; }
    public bool ShowAdOnGameFinishWindow { get; set; }
    public bool ShowAdOnStoreWindow { get; set; }
    public bool ShowAdOnGamePropertiesWindow { get; set; }
    public bool LoadAdInMenuAfterStart { get; set; } = true;

    /// <summary>Seconds before an interstitial shows its close button.</summary>
    public double CloseButtonDelaySeconds { get; set; } = 3;

    /// <summary>
    /// Seconds on the app's clock from one interstitial to the next at the least; a negative or unreadable
    /// number counts as no gap or the default.
    /// </summary>
    public double MinimumInterstitialGapSeconds { get; set; } = InterstitialPacing.DefaultGapSeconds;

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public double RewardedVideoSeconds { get; set; } = 15;

    /// <summary>Readiness per house network: "social", "mobile", "games" and "video".</summary>
    public Dictionary<string, NetworkReadiness> Networks { get; set; } = [];

    public NetworkReadiness ReadinessOf(string network) =>
        Networks.GetValueOrDefault(network) is { } r
            ? new NetworkReadiness(Math.Clamp(r.FillRate, 0, 1), Math.Clamp(r.LoadSeconds, 0, 60))
            : new NetworkReadiness(1, 1);

    /// <summary>The settings in <paramref name="folder"/>; the defaults when the file is missing or bad.</summary>
    public static MediationSettings Load(string folder, Log? log = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), AdsJson.Default.MediationSettings)
                   ?? new MediationSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or NotSupportedException)
        {
            log?.Warn($"Ad settings {path} not read ({e.Message}); the defaults apply");
            return new MediationSettings();
        }
    }
}
