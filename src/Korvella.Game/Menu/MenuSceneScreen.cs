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
        menu.gameTitle = BuildTitle(root);
        var carousel = BuildHome(root, menu);
        menu.tablesCanvas = BuildTables(root, menu);
        var configuration = BuildConfiguration(root, menu);
        // The header stays above the pages, so the coins show on every page; dialogs go above it.
        header.BringToFront();
        menu.EnterRoom = BuildCodeDialog(root, configuration);
        menu.beforeGameConfigurepopup = BuildChooser(root, menu);
        BuildDialogs(root, menu);
        menu.dialog = layer.NotEnoughCoins;

        // The pages and forms rise and fade in each time they show; a form goes off with its card.
        foreach (var node in new[] { menu.menuCanvas!, menu.tablesCanvas!, menu.EnterRoom!.FindDescendant("Card")!,
                     menu.changeDialog!.FindDescendant("Card")! })
        {
            WindowTransition.AddClips(node);
            node.AddComponent(new WindowTransition());
        }

        foreach (var form in new[] { menu.EnterRoom!, menu.changeDialog! })
            form.AddComponent(new PopupFollowsCard { card = form.FindDescendant("Card") });

        var windows = root.Place("Windows", root.Size / 2, root.Size);
        BuildOnlineParts(ctx, menu);
        root.AddComponent(menu);
        PlaceWindows(ctx, new MenuParts(root, menu, windows, configuration, carousel));
        OpenOnStart(ctx, menu, configuration);
    }

    /// <summary>
    /// The windows that other parts of the game build, hung on the menu's slots
    /// (<see cref="MainMenuController.shopWindow"/> and the others), in <see cref="MenuParts.Windows"/>.
    /// </summary>
    static partial void PlaceWindows(ScreenContext ctx, MenuParts parts);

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
