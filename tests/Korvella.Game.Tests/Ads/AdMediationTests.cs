/*
 * Checks which network's interstitial answers a request, and when none may come up: switches,
 * removed ads, the gap between ads and an ad already showing. Each test builds an AdsTable, whose
 * networks fill as the test's function says. Table.Request loads, steps, closes the ad and returns
 * the network's name, or "-" for none; tests that need the ad to stay up call Controller.LoadAd
 * themselves. SEQUENCE moves on to the next network after each ad, while FALLBACK starts again
 * from the first in order.
 */
using Korvella.Game.Ads;
using Korvella.Game.Core;

namespace Korvella.Game.Tests.Ads;

public sealed class AdMediationTests
{
    /// <summary>
    /// The orders are priorities, and 0 takes a network out of use. With "2;1;0" mobile comes
    /// first, social second and games not at all, so SEQUENCE gives mobile, social, mobile, social;
    /// if only games fills, each request ends with "-".
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // mode, orders (social;mobile;games), networks that fill, the networks shown by successive requests
        { "SEQUENCE", "1;2;3", "social mobile games", "social mobile games social" },
        { "SEQUENCE", "2;1;0", "social mobile games", "mobile social mobile social" },
        { "SEQUENCE", "3;2;1", "social mobile games", "games mobile social games" },
        { "SEQUENCE", "1;2;3", "social games", "social games social games" },
        { "SEQUENCE", "1;2;3", "games", "games games games" },
        { "SEQUENCE", "2;1;0", "games", "- - -" },
        { "FALLBACK", "1;2;3", "social mobile games", "social social social" },
        { "FALLBACK", "1;2;3", "mobile games", "mobile mobile mobile" },
        { "FALLBACK", "1;2;3", "games", "games games" },
        { "FALLBACK", "0;1;2", "social mobile games", "mobile mobile" },
        { "FALLBACK", "1;2;3", "", "- -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Requests_take_the_networks_in_priority_order_and_fall_through_those_with_nothing_ready(string mode,
        string orders, string filling, string expected)
    {
        // Dropping empty entries turns "" into an empty set, the case in which no network fills.
        var fills = filling.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var o = orders.Split(';').Select(int.Parse).ToArray();
        using var table = new AdsTable(fills.Contains, s =>
        {
            s.DisplayType = Enum.Parse<DisplayType>(mode);
            (s.AudienceNetworkOrder, s.AdmobOrder, s.ChartboostOrder) = (o[0], o[1], o[2]);
        });
        // One request is made for each word expected. ToList runs them here, in order, before the
        // results are compared.
        var shown = expected.Split(' ').Select(_ => table.Request()).ToList();
        Assert.Equal(expected, string.Join(' ', shown));
        // Counts the networks in use, not those that fill: "2;1;0" gives 2 even when only games
        // has ads.
        Assert.Equal(o.Count(x => x > 0), table.App.Run(() => AdMediation.ActiveNetworks));
    }

    [Fact]
    public void A_request_asks_each_network_in_use_once_and_ends_silently_when_none_has_an_ad()
    {
        var asked = new List<string>();
        using var table = new AdsTable(_ => false, s => s.ChartboostOrder = 0);
        // Swapped in after the table is built, so loads asked for during construction are not in
        // the list.
        table.Ready = network =>
        {
            asked.Add(network);
            return false;
        };
        Assert.Equal("-", table.Request());
        // Each network in use loads once more for the request; the games network is out of the order.
        Assert.Equal(["social", "mobile"], asked);
        Assert.Equal(2, table.App.Run(() => AdMediation.DisplayAttempts));
    }

    [Fact]
    public void A_network_that_fills_again_later_comes_back_into_the_rotation()
    {
        var socialFills = false;
        // The lambda captures the variable itself, so setting it to true later changes the answer
        // to loads made from then on.
        using var table = new AdsTable(n => n != "social" || socialFills);
        Assert.Equal("mobile", table.Request());
        socialFills = true;
        // Passed over, the social network loads again; its ad is there by its next turn in the rotation.
        var shown = Enumerable.Range(0, 4).Select(_ => table.Request()).ToList();
        // Games follows mobile. At social's turn its last load had still come back empty, so
        // mobile shows instead; after games, social's new ad is ready.
        Assert.Equal(["games", "mobile", "games", "social"], shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_coming_up_shows_no_interstitial_whatever_its_switches_say(bool afterStart)
    {
        using var table = new AdsTable(_ => true, s => s.LoadAdInMenuAfterStart = afterStart);
        Assert.Equal("-", table.Request(AdLocation.GameStart));
        Assert.Equal("-", table.Request(AdLocation.GameStart));
        // Both requests are counted as menu loads although neither showed an ad, with the switch
        // on or off.
        Assert.Equal(2, table.Controller.MenuLoadCount);
        // The networks still have their ads for the next placement that may show one.
        Assert.Equal("social", table.Request(AdLocation.GameOver));
    }

    [Theory]
    [InlineData(AdLocation.GameStart)]
    [InlineData(AdLocation.GameOver)]
    [InlineData(AdLocation.LevelComplete)]
    [InlineData(AdLocation.Pause)]
    [InlineData(AdLocation.Friends)]
    [InlineData(AdLocation.GameFinishWindow)]
    [InlineData(AdLocation.StoreWindow)]
    [InlineData(AdLocation.GamePropertiesWindow)]
    public void A_placement_whose_switch_is_off_shows_nothing(AdLocation location)
    {
        // All networks fill and the gap is 0, so missing ads or pacing cannot be what keeps the
        // placement empty.
        using var table = new AdsTable(_ => true, s =>
        {
            s.ShowAdOnMenuScene = s.ShowAdOnGameOver = s.ShowAdOnLevelFinish = s.ShowAdOnPause = false;
            s.ShowAdOnFacebookFriends = s.ShowAdOnGameFinishWindow = s.ShowAdOnStoreWindow = false;
            s.ShowAdOnGamePropertiesWindow = false;
        });
        Assert.Equal("-", table.Request(location));
    }

    [Fact]
    public void After_the_player_removed_ads_no_placement_shows_an_interstitial_a_banner_or_a_native_card()
    {
        using var table = new AdsTable(_ => true);
        // Set once the table is running, so the preference must be heeded at request time and not
        // just at start.
        table.App.Preferences.Set(DeviceOptions.RemovedAds, 1);
        foreach (var location in Enum.GetValues<AdLocation>())
            Assert.Equal("-", table.Request(location));
        var admob = table.App.Run(() => GameServices.Of(table.App).MobileAds);
        table.App.Run(admob.ShowBannerAd);
        Assert.Null(admob.Banner);
        Assert.Null(table.App.Run(() => admob.ShowNativeAd(table.App.PersistentRoot, new(540, 960))));
        Assert.Equal(0, table.Controller.Houses.Sum(h => h.Shown));
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_once_its_close_button_shows()
    {
        using var table = new AdsTable(_ => true, s => s.CloseButtonDelaySeconds = 3);
        // LoadAd and not Request, since Request would close the ad itself and assert that it is
        // gone.
        table.App.Run(() => table.Controller.LoadAd(AdLocation.GameOver));
        table.Host.Step();
        var view = table.Controller.Showing!;
        Assert.False(view.Close!.ActiveSelf);
        // Before the delay is over, neither a direct CloseAd nor Escape may take the ad down.
        table.App.Run(view.CloseAd);
        table.Host.PressKey(Engine.Input.Key.Escape);
        table.Host.Step();
        Assert.NotNull(table.Controller.Showing);
        table.Host.Advance(3.1);
        Assert.True(view.Close.ActiveInHierarchy);
        // Escape is the close button's once it shows.
        table.Host.PressKey(Engine.Input.Key.Escape);
        table.Host.Step();
        Assert.Null(table.Controller.Showing);
    }

    [Fact]
    public void After_an_interstitial_the_next_request_shows_one_only_once_the_gap_has_passed_on_the_apps_clock()
    {
        // Placements share one gap. At 59 seconds both are refused, and the refusals do not
        // restart the count, since one more second is enough for the next ad. That ad then starts
        // a gap of its own.
        using var table = new AdsTable(_ => true, s => s.MinimumInterstitialGapSeconds = 60);
        Assert.Equal("social", table.Request(AdLocation.GameOver));
        table.Host.Advance(59, 0.25f);
        Assert.Equal("-", table.Request(AdLocation.LevelComplete));
        Assert.Equal("-", table.Request(AdLocation.GameOver));
        table.Host.Advance(1, 0.25f);
        // The rotation went on from where the shown ad left it.
        Assert.Equal("mobile", table.Request(AdLocation.LevelComplete));
        Assert.Equal("-", table.Request(AdLocation.GameOver));
    }

    [Fact]
    public void A_second_request_while_an_interstitial_is_up_shows_no_second_one()
    {
        using var table = new AdsTable(_ => true);
        table.App.Run(() => table.Controller.LoadAd(AdLocation.GameOver));
        table.App.Run(() => table.Controller.LoadAd(AdLocation.GameOver));
        // Summed over the houses, because a second ad would come from the next network in the
        // rotation and not from the one that showed the first.
        Assert.Equal(1, table.Controller.Houses.Sum(h => h.Shown));
    }
}
