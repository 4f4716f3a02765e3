using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Table;

namespace Korvella.Game.Social;

/// <summary>The small menu's actions in a two-seat match: open and close it, befriend the opponent, leave.</summary>
public sealed class SmallMenuActions : Component
{
    /// <summary>The list the menu button opens.</summary>
    public required Node Menu { get; init; }

    /// <summary>Hides its add-friend button once the opponent is a friend.</summary>
    public SmallMenuFriendButton? FriendButton { get; init; }

    public void ShowMenu()
    {
        Menu.SetActive(true);
        Menu.BringToFront();
    }

    public void HideMenu() => Menu.SetActive(false);

    /// <summary>The menu button: opens the menu, or closes it when it is open.</summary>
    public void ToggleMenu()
    {
        if (Menu.ActiveSelf)
            HideMenu();
        else
            ShowMenu();
    }

    public void AddFriend()
    {
        HideMenu();
        if (SmallMenuFriendButton.Opponent(App) is not { } opponent || IChatPresence.Of(App) is not { } session)
            return;
        var log = App.Log;
        session.AddFriend(opponent, error =>
        {
            if (error != null)
            {
                log.Warn("Adding the opponent as a friend failed: " + error.Code);
                return;
            }

            FriendButton?.HideAddFriend();
        });
    }

    public void LeaveGame()
    {
        var room = ActiveSession.Current.Manager?.Room;
        App.Screens.Load(LoginScreens.MenuScene);
        if (room is { InRoom: true })
        {
            room.BackgroundTimeout = BuildSettings.RoomBackgroundTimeoutLong;
            var log = App.Log;
            room.LeaveRoomAsync().DeliverOrFault(App, () => { },
                e => log.Warn("Leaving the room failed: " + e.Message));
        }

        TableSession.Current.RoomOwner = false;
        if (ActiveSession.Current.Manager != null)
            ActiveSession.Current.Manager.RoomOwner = false;
        TableSession.Current.Reset();
    }
}
