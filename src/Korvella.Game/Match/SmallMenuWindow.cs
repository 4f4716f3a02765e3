using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Social;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>
/// The small menu of a two-seat match: a MENU button in the top bar that opens a short list with
/// "ADD FRIEND" (the opponent, when not a friend yet) and "LEAVE GAME".
/// </summary>
public static class SmallMenuWindow
{
    public sealed record Parts(Node MenuButton, Node Menu, Node AddFriendButton, Node LeaveButton,
        SmallMenuActions Actions, SmallMenuFriendButton Check);

    /// <param name="confirmLeave">Asks the player before the leave it is given runs (the table's leave dialog).</param>
    public static Parts Build(Node parent, Vector2 buttonAt, Action<Action>? confirmLeave = null)
    {
        var holder = parent.Place("SmallMenu", parent.Size / 2, parent.Size);
        var size = new Vector2(420, 60 + 2 * SmallMenuFriendButton.RowHeight);
        var menu = holder.Place("Menu", new Vector2(buttonAt.X - size.X / 2 + 75, buttonAt.Y + 70 + size.Y / 2), size);
        menu.Shape(ShapeKind.RoundedRectangle, Palette.Panel, 36);
        var row = SmallMenuFriendButton.RowHeight;
        var addButton = menu.ButtonChild("MenuAddFriend", new Vector2(size.X / 2, 30 + row / 2),
            new Vector2(size.X - 40, row - 20), "ADD FRIEND", Palette.Green, null, 40);
        var leaveButton = menu.ButtonChild("MenuLeaveGame", new Vector2(size.X / 2, 30 + row * 1.5f),
            new Vector2(size.X - 40, row - 20), "LEAVE GAME", Palette.Red, null, 40);
        var menuButton = holder.ButtonChild("SmallMenuButton", buttonAt, new Vector2(150, 96), "MENU",
            Palette.PanelLight, null, 40);
        var add = addButton.Node;
        var check = holder.AddComponent(new SmallMenuFriendButton { Menu = menu, AddFriendButton = add });
        var actions = holder.AddComponent(new SmallMenuActions { Menu = menu, FriendButton = check });
        addButton.AddListener(actions.AddFriend);
        if (confirmLeave == null)
            leaveButton.AddListener(actions.LeaveGame);
        else
            leaveButton.AddListener(() =>
            {
                actions.HideMenu();
                confirmLeave(actions.LeaveGame);
            });
        menuButton.AddListener(actions.ToggleMenu);
        menu.SetActive(false);
        return new Parts(menuButton.Node, menu, add, leaveButton.Node, actions, check);
    }
}
