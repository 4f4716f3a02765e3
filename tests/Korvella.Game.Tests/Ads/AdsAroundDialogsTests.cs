using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Online;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Ads;

/// <summary>
/// The interstitials on the menu beside its dialogs, with the app's own mediation: none comes up over a
/// dialog or notice, and one that is up gives way to a dialog that arrives.
/// </summary>
public sealed class AdsAroundDialogsTests
{
    public enum Up
    {
        Notice,
        Invitation,
        NotEnoughCoins,
    }

    public static TheoryData<Up> Dialogs => new() { Up.Notice, Up.Invitation, Up.NotEnoughCoins };

    /// <summary>The menu, its ads filling as <paramref name="fills"/> says and their first loads done.</summary>
    private static OfflineMenu MenuWithAds(Func<string, bool> fills)
    {
        var menu = new OfflineMenu(app => app.Run(() =>
        {
            foreach (var house in GameServices.Of(app).Ads.Houses)
                house.Fill = _ => fills(house.Name);
        }));
        menu.Host.Advance(2);
        return menu;
    }

    private static AdMediation Ads(App app) => app.Run(() => GameServices.Of(app).Ads);

    private static int ShownCount(App app) => Ads(app).Houses.Sum(h => h.Shown);

    private static Node Open(App app, Up up) => app.Run(() =>
    {
        var layer = DialogLayer.instance!;
        switch (up)
        {
            case Up.Notice:
                layer.ShowNotice("Your turn ran out", "The match goes on without you.");
                return layer.Notice!.Window;
            case Up.Invitation:
                app.FindLive<IInvitationView>()!.ShowInvitation(0, "Ana", 100, "R1234", 0);
                return app.Find("InvitationDialog")!;
            default:
                DialogLayer.ShowNotEnoughCoins();
                return layer.NotEnoughCoins!;
        }
    });

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void No_interstitial_comes_up_while_a_dialog_is_up_and_the_next_request_after_it_shows_one(Up up)
    {
        using var menu = MenuWithAds(_ => true);
        var app = menu.Host.App;
        var window = Open(app, up);
        menu.Host.Step();
        Assert.True(window.ActiveInHierarchy);

        app.Run(() => Ads(app).LoadAd(AdLocation.GameOver));
        menu.Host.Advance(2);
        Assert.Null(Ads(app).Showing);
        Assert.Equal(0, ShownCount(app));
        Assert.True(window.ActiveInHierarchy);

        app.Run(() => window.SetActive(false));
        app.Run(() => Ads(app).LoadAd(AdLocation.GameOver));
        menu.Host.Step();
        Assert.NotNull(Ads(app).Showing);
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void An_interstitial_that_is_up_closes_when_a_dialog_arrives_and_the_dialog_stays(Up up)
    {
        using var menu = MenuWithAds(_ => true);
        var app = menu.Host.App;
        app.Run(() => Ads(app).LoadAd(AdLocation.GameOver));
        menu.Host.Step();
        var ad = Ads(app).Showing;
        Assert.NotNull(ad);
        // Before its close button: the player could not have closed it yet.
        Assert.False(ad!.CanClose);

        var window = Open(app, up);
        menu.Host.Step();
        Assert.Null(Ads(app).Showing);
        Assert.True(ad.IsDestroyed);
        Assert.True(window.ActiveInHierarchy);
        // The dialog takes the taps: nothing of the ad is left above it.
        Assert.Empty(app.Run(() =>
            HouseAdNetwork.Layer(app).Children.Where(c => c is { IsDestroyed: false, ActiveInHierarchy: true })
                .ToList()));
    }

    [Fact]
    public void An_interstitial_still_loading_when_a_notice_comes_up_does_not_come_up_over_it()
    {
        var gamesFills = false;
        using var menu = MenuWithAds(network => network == "games" && gamesFills);
        var app = menu.Host.App;
        gamesFills = true;
        // Only the games network will have one, once its load is done.
        app.Run(() => Ads(app).LoadAd(AdLocation.GameOver));
        menu.Host.Step();
        Assert.Null(Ads(app).Showing);
        var notice = Open(app, Up.Notice);
        menu.Host.Advance(3);
        Assert.Null(Ads(app).Showing);
        Assert.Equal(0, ShownCount(app));
        Assert.True(notice.ActiveInHierarchy);

        // The ad it loaded is kept for the next request once the notice is gone.
        app.Run(() => notice.SetActive(false));
        app.Run(() => Ads(app).LoadAd(AdLocation.GameOver));
        menu.Host.Step();
        Assert.NotNull(Ads(app).Showing);
    }

    [Fact]
    public void A_banner_steps_aside_while_a_dialog_is_up_and_none_comes_up_over_one()
    {
        using var menu = MenuWithAds(_ => true);
        var app = menu.Host.App;
        var mobile = app.Run(() => GameServices.Of(app).MobileAds);
        mobile.House!.Fill = _ => true;
        app.Run(() => mobile.House.Load(HouseAdFormat.Banner));
        menu.Host.Advance(2);

        var notice = Open(app, Up.Notice);
        app.Run(mobile.ShowBannerAd);
        menu.Host.Step();
        Assert.Null(mobile.Banner);

        app.Run(() => notice.SetActive(false));
        app.Run(mobile.ShowBannerAd);
        menu.Host.Step();
        var banner = mobile.Banner!.Node;
        Assert.True(banner.ActiveInHierarchy);
        Open(app, Up.Invitation);
        menu.Host.Step();
        Assert.False(banner.ActiveInHierarchy);
        app.Run(() => app.Find("InvitationDialog")!.SetActive(false));
        menu.Host.Step(2);
        Assert.True(banner.ActiveInHierarchy);
    }
}
