using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Table;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>REMATCH on the finish window: this player accepts the rematch the room offers.</summary>
    public void AcceptRematch() => ITableRooms.Of(App)?.AcceptRematch();

    /// <summary>
    /// Every seat accepted the rematch: the table is left as CONTINUE leaves it, without the interstitial (the
    /// players go straight on to the next match), and the session goes over to the rematch's room, whose waiting
    /// room the menu opens.
    /// </summary>
    public void LeaveForRematch()
    {
        App.Preferences.Set(DeviceOptions.GamesPlayed, App.Preferences.Get(DeviceOptions.GamesPlayed) + 1);
        RefreshBalance();
        ITableRooms.Of(App)?.JoinRematch();
        TableSession.Current.RoomOwner = false;
        if (ActiveSession.Current.Manager != null)
            ActiveSession.Current.Manager.RoomOwner = false;
        TableSession.Current.Reset();
        App.Screens.Load(ScreenNames.MenuScene);
    }
}
