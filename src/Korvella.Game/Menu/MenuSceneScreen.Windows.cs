using Korvella.Game.Account;
using Korvella.Game.Ads;
using Korvella.Game.Audio;
using Korvella.Game.Content;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Settings;
using Korvella.Game.Shop;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The shop, the profile editor and the settings window, in the menu's window layer.</summary>
    private static partial MenuWindowActions PlaceWindows(Engine.Scene.ScreenContext ctx, MenuParts parts)
    {
        var app = ctx.App;
        var menu = parts.Menu;
        var shop = ShopWindow.Build(parts.Windows, menu.ShowRewardedAd);
        shop.Close.IsBack = true;
        var ads = AdServices.Of(app).Ads;
        Action openShop = () =>
        {
            shop.Open();
            ads.LoadAd(AdLocation.StoreWindow);
        };
        // A house ad's button leads to the feature it advertises.
        AdMediation.OpenFeature = ad =>
        {
            switch (ad.Feature)
            {
                case "PrivateRooms":
                    menu.GamePlayerBtnselect(2);
                    break;
                case "EmojiShop":
                    openShop();
                    shop.Open(ShopParts.EmojiTab);
                    break;
                case "InviteFriends":
                    menu.ShowSocialFriends();
                    break;
            }
        };

        var profile = EditProfileWindow.Build(parts.Windows);
        profile.Close.IsBack = true;


        var settings = SettingsWindow.Build(parts.Windows, menu.SwitchUser, parts.HomePage);
        settings.Close.IsBack = true;

        // Linking to the social network, for its reward; the login manager lives for the whole run.
        Action? linkAccount = IAccounts.Of(app) != null ? () => SocialLogin.Ensure(app).FBLinkAccount() : null;

        BackgroundMusic.Place(parts.Root, app.Single<SoundBank>().Music);
        // Escape on the home page, where nothing is left to go back to, asks to quit.
        QuitPrompt.Build(parts.Windows);
        if (app.FindSingle<LoginStart>() is { MenuChoice: "profile" or "settings" } start)
        {
            Action open = start.MenuChoice == "profile" ? profile.Controller.Open : settings.Open;
            start.MenuChoice = null;
            app.Scheduler.After(0.3, open, "OpenOnStart", parts.Root);
        }

        return new MenuWindowActions(openShop, settings.Open, profile.Controller.Open, linkAccount,
            shop.TabButtons[ShopParts.CoinsTab].Node);
    }
}
