using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

/// <summary>
/// "MenuScene": the player's header, the home page with the game cards, the table page, the game type
/// chooser and the configuration screen with the private room, the name, rate and coin dialogs, and
/// the session's waiting screen, friends screen and invitation dialog. The windows other parts build
/// (shop, settings, profile editor) are placed by <see cref="PlaceWindows"/>.
/// </summary>
public static partial class MenuSceneScreen
{
    public const string Name = LoginScreens.MenuScene;

    public static void Register(Korvella.Engine.App app) => app.Screens.Register(Name, Build);

    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var root = ctx.Root;
        app.TargetFrameRate = 60;
        if (NeedsLogin(ctx))
            return;
        Backdrop.Paint(root);
        var layer = EnsureDialogLayer(app);

        var menu = new MainMenuController();
        var header = BuildHeader(root, menu);
        var title = BuildTitle(root);
        var home = BuildHome(root, menu, out var homeLandscape);
        var tables = BuildTables(root, menu);
        var configuration = BuildConfiguration(root, menu);
        // The header stays above the pages, so the coins show on every page; dialogs go above it.
        header.Bar.BringToFront();
        var (codeDialog, roomNotFound) = BuildCodeDialog(root, configuration.Controller);
        var chooser = BuildChooser(root, menu);
        var (nameDialog, nameField, nameTooShort, rate) = BuildDialogs(root, menu);

        // The pages and forms rise and fade in each time they show; a form goes off with its card.
        foreach (var node in new[] { home.Page, tables.Page, codeDialog.Card, nameDialog.Card })
        {
            WindowTransition.AddClips(node);
            node.AddComponent(new WindowTransition());
        }

        foreach (var form in new[] { codeDialog, nameDialog })
            form.Node.AddComponent(new PopupFollowsCard { Card = form.Card });

        var windows = root.Place("Windows", root.Size / 2, root.Size);
        var friends = BuildOnlineParts(ctx, menu);
        root.AddComponent(menu);
        var actions = PlaceWindows(ctx, new MenuParts(root, menu, windows, configuration.Controller, home.Carousel,
            home.Page));
        var dialogs = new MenuDialogParts(chooser.Popup, chooser.RewardHint, codeDialog.Node, nameDialog.Node,
            nameField, nameTooShort, rate, roomNotFound, layer.NotEnoughCoins);
        menu.Bind(new MainMenuParts(header, title, home, tables, configuration, dialogs, friends, actions));
        BuildReturnOffer(root);
        OpenOnStart(ctx, menu, configuration.Controller, dialogs);
        ctx.OnLayout(layout => ArrangeLandscape(layout, root, header.Bar, title, homeLandscape));
    }

    /// <summary>
    /// The windows that other parts of the game build, placed in <see cref="MenuParts.Windows"/>; what opens
    /// them goes to the menu's buttons.
    /// </summary>
    private static partial MenuWindowActions PlaceWindows(ScreenContext ctx, MenuParts parts);

    /// <summary>
    /// The menu opened with nobody logged in (a direct start): the login screen runs first, with the
    /// stored login kind or as a new guest, and brings the player back here. Without a server the menu
    /// opens as it is, for the table against the computer and the local game.
    /// </summary>
    private static bool NeedsLogin(ScreenContext ctx)
    {
        var app = ctx.App;
        var online = app.FindSingle<OnlineClients>() != null || app.FindSingle<OnlineServer>() != null;
        if (!online || IProfileStore.Of(app) is { ProfileLoaded: true })
            return false;
        if (app.Preferences.Get(DeviceOptions.LoggedType).Length == 0)
            app.Preferences.Set(DeviceOptions.LoggedType, AccountService.Guest);
        app.Screens.Load(LoginScreens.LoginSplash);
        return true;
    }
}
