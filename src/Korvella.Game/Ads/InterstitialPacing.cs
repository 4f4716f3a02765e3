namespace Korvella.Game.Ads;

/// <summary>What <see cref="InterstitialPacing"/> decided for one request.</summary>
public enum InterstitialVerdict
{
    /// <summary>The interstitial may show.</summary>
    Show,

    /// <summary>The placement's moment never gets one: a screen coming up, the player on the way out.</summary>
    NeverHere,

    /// <summary>The last interstitial showed less than the minimum gap ago.</summary>
    TooSoon,

    /// <summary>A dialog or notice is up: the player is being told or asked something.</summary>
    DialogUp,
}

/// <summary>
/// When an interstitial may show: never over a dialog or notice, never as a screen comes up (the menu after
/// a login, after a match or after leaving a pass-and-play game, a pass-and-play board starting) nor over the
/// pass-and-play leave dialog, and elsewhere (a match's end, a window the player opens) at most once per
/// minimum gap. Pure: the mediation tells it the placement, the seconds since the last interstitial on the
/// app's clock and whether a dialog is up.
/// </summary>
public sealed class InterstitialPacing
{
    public const double DefaultGapSeconds = 180;

    public InterstitialPacing(double minimumGapSeconds)
    {
        MinimumGapSeconds = double.IsFinite(minimumGapSeconds) ? Math.Max(0, minimumGapSeconds) : DefaultGapSeconds;
    }

    /// <summary>Seconds that must pass from one interstitial to the next; 0 or more.</summary>
    public double MinimumGapSeconds { get; }

    /// <summary>
    /// The verdict for <paramref name="location"/>, <paramref name="secondsSinceLast"/> seconds after the last
    /// interstitial showed (null before the first).
    /// </summary>
    public InterstitialVerdict Decide(AdLocation location, double? secondsSinceLast, bool dialogUp)
    {
        if (IsNeverShown(location))
            return InterstitialVerdict.NeverHere;
        if (dialogUp)
            return InterstitialVerdict.DialogUp;
        // A clock that went back (it should not) counts as no time passed.
        if (secondsSinceLast is { } since && !(since >= MinimumGapSeconds))
            return InterstitialVerdict.TooSoon;
        return InterstitialVerdict.Show;
    }

    // GameStart is asked as the menu or a pass-and-play board comes up, Pause by the pass-and-play leave
    // dialog: the moments right after a login and on entering or leaving a game.
    private static bool IsNeverShown(AdLocation location) => location is AdLocation.GameStart or AdLocation.Pause;
}
