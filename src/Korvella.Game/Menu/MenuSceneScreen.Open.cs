/*
 * Opens one part of the menu, or starts a game, without a tap, as named by the choice waiting in
 * LoginStart. Build calls it after menu.Bind, because the cases drive the bound menu, the table
 * setup and the dialogs. PlaceWindows runs earlier in the same Build and takes "profile" and
 * "settings" itself, clearing the choice, so those two do not reach the switch.
 */
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Lobby;
using Korvella.Game.Replay;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>What a direct start asked the menu to open (the login splash's "open" option), once.</summary>
    private static void OpenOnStart(ScreenContext ctx, MainMenuController menu, TableSetupController config,
        MenuDialogParts dialogs)
    {
        if (ctx.App.FindSingle<LoginStart>() is not { MenuChoice: { } open } start)
            return;
        // Cleared before the delay, while open keeps the text for the callback, so a later build
        // of the menu does not open the same thing again.
        start.MenuChoice = null;
        ctx.App.Scheduler.After(0.3, () =>
        {
            // A text with no case here opens nothing, though the choice is already used up.
            switch (open)
            {
                // The same selection as "two", index 0, followed at once by StartGame.
                case "public":
                    menu.GamePlayerBtnselect(0);
                    config.StartGame();
                    break;
                case "private":
                    menu.PrivateRoomOpen();
                    config.SetCreatedProvateRoom();
                    config.StartGame();
                    break;
                case "friends":
                    menu.ShowSocialFriends();
                    break;
                case "tables":
                    menu.ShowSelectTableScene(false);
                    break;
                case "offline":
                    menu.PlayOffline();
                    break;
                case "two":
                    menu.GamePlayerBtnselect(0);
                    break;
                case "four":
                    menu.GamePlayerBtnselect(1);
                    break;
                case "room":
                    menu.PrivateRoomOpen();
                    break;
                case "chooser":
                    menu.BeforeShowGameConfirescreen();
                    break;
                case "code":
                    menu.PrivateRoomOpen();
                    menu.OpenEnterRoom();
                    break;
                // Shows the dialog directly over the private room; no code is looked up.
                case "not-found":
                    menu.PrivateRoomOpen();
                    dialogs.RoomNotFound.SetActive(true);
                    break;
                case "coins":
                    DialogLayer.ShowNotEnoughCoins();
                    break;
                case "rate":
                    menu.ShowRatePrompt();
                    break;
                case "name":
                    menu.ShowChangeDialog();
                    break;
                case "history":
                    HistoryScreen.Open(ctx.App);
                    break;
            }
        }, "OpenOnStart", ctx.Root);
    }
}
