using Korvella.Game.Ads;

namespace Korvella.Game.Tests.Ads;

public sealed class InterstitialPacingTests
{
    private const double Gap = 180;

    public static TheoryData<AdLocation, double?, bool, InterstitialVerdict> Cases => new()
    {
        // placement, seconds since the last interstitial (none yet), a dialog up, the verdict
        { AdLocation.GameOver, null, false, InterstitialVerdict.Show },
        { AdLocation.GameOver, Gap, false, InterstitialVerdict.Show },
        { AdLocation.GameOver, Gap + 400, false, InterstitialVerdict.Show },
        { AdLocation.GameOver, Gap - 0.5, false, InterstitialVerdict.TooSoon },
        { AdLocation.GameOver, 0, false, InterstitialVerdict.TooSoon },
        { AdLocation.GameOver, -5, false, InterstitialVerdict.TooSoon },
        { AdLocation.GameOver, null, true, InterstitialVerdict.DialogUp },
        { AdLocation.GameOver, Gap + 1, true, InterstitialVerdict.DialogUp },
        { AdLocation.LevelComplete, null, false, InterstitialVerdict.Show },
        { AdLocation.LevelComplete, 30, false, InterstitialVerdict.TooSoon },
        { AdLocation.GameFinishWindow, Gap + 1, false, InterstitialVerdict.Show },
        { AdLocation.GameFinishWindow, 2, false, InterstitialVerdict.TooSoon },
        { AdLocation.StoreWindow, null, false, InterstitialVerdict.Show },
        { AdLocation.StoreWindow, null, true, InterstitialVerdict.DialogUp },
        { AdLocation.Friends, 10, false, InterstitialVerdict.TooSoon },
        { AdLocation.GamePropertiesWindow, Gap, false, InterstitialVerdict.Show },
        // The menu coming up (after a login, a match, a pass-and-play game) and a pass-and-play board starting.
        { AdLocation.GameStart, null, false, InterstitialVerdict.NeverHere },
        { AdLocation.GameStart, Gap * 10, false, InterstitialVerdict.NeverHere },
        { AdLocation.GameStart, null, true, InterstitialVerdict.NeverHere },
        // The pass-and-play leave dialog: the player is on the way out, and the dialog is up.
        { AdLocation.Pause, null, false, InterstitialVerdict.NeverHere },
        { AdLocation.Pause, Gap * 10, false, InterstitialVerdict.NeverHere },
        // A placement number that is not one of ours is paced as any other.
        { (AdLocation)42, null, false, InterstitialVerdict.Show },
        { (AdLocation)42, 1, false, InterstitialVerdict.TooSoon },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_shows_only_at_a_moment_that_allows_one_with_no_dialog_up_and_the_gap_passed(
        AdLocation location, double? sinceLast, bool dialogUp, InterstitialVerdict expected)
    {
        Assert.Equal(expected, new InterstitialPacing(Gap).Decide(location, sinceLast, dialogUp));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-30, 0)]
    [InlineData(double.NaN, InterstitialPacing.DefaultGapSeconds)]
    [InlineData(double.PositiveInfinity, InterstitialPacing.DefaultGapSeconds)]
    [InlineData(45.5, 45.5)]
    public void A_gap_that_makes_no_sense_becomes_no_gap_or_the_default(double configured, double used)
    {
        var pacing = new InterstitialPacing(configured);
        Assert.Equal(used, pacing.MinimumGapSeconds);
        Assert.Equal(InterstitialVerdict.Show, pacing.Decide(AdLocation.GameOver, used, false));
    }
}
