using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Online;

/// <summary>
/// The way back to a running match after a restart: the server keeps a dropped seat for its grace, this
/// session asks for it once, and takes it back (or leaves it for good) as the player chooses.
/// </summary>
public sealed partial class TableRooms
{
    private const string ReturnWait = "WaitForTableScreen";

    private bool _heldSeatAsked;
    private bool _returning;

    /// <summary>True while this device goes back to a held seat, from the choice to the seat taken back.</summary>
    public bool Returning => _returning;

    /// <summary>
    /// Asks the server, once in this session, whether a room keeps a seat for this account; <paramref name="offer"/>
    /// gets it on the main loop. Nothing when there is none, when it was asked already or when a match is on.
    /// </summary>
    public void FindHeldSeat(Action<HeldSeat> offer)
    {
        if (_heldSeatAsked || _rooms is not { IsConnected: true } rooms)
            return;
        _heldSeatAsked = true;
        rooms.FindHeldSeatAsync().DeliverOrFault(App, held =>
        {
            if (held != null && !rooms.InRoom && TableSession.Current.Match == null)
                offer(held);
        }, e => Warn("Asking for a held seat failed: " + e.Message));
    }

    /// <summary>
    /// Goes back to the running match in <paramref name="room"/>: the table's choice is read from the room, the
    /// match screen opens, and the join takes the seat back; the room's state then seats the players.
    /// <paramref name="failed"/> hears why when the seat is gone meanwhile.
    /// </summary>
    public void ReturnToTable(string room, Action<string> failed)
    {
        if (_rooms is not { IsInMaster: true } rooms || _returning)
            return;
        _returning = true;
        void GiveUp(string why)
        {
            Warn("Returning to room " + room + " failed: " + why);
            CancelInvoke(ReturnWait);
            _returning = false;
            _rejoining = false;
            TableSession.Current.Reset();
            if (App.Screens.CurrentName != ScreenNames.MenuScene)
                App.Screens.Load(ScreenNames.MenuScene);
            failed(why);
        }

        Log("Returning to the match in room " + room);
        rooms.LookUpRoomAsync(room).DeliverOrFault(App, info =>
        {
            if (info == null)
            {
                GiveUp("The table is gone.");
                return;
            }

            TableSession.Current.Reset();
            TakeTableChoice(info);
            TableSession.Current.Returning = true;
            _rejoining = true;
            _roomName = room;
            LoadGameScene();
            // The match screen listens to the room before the join: the room's state comes right after it.
            InvokeRepeating(ReturnWait, 0, 0.05, () =>
            {
                if (App.Screens.CurrentName != ScreenNames.GameScene)
                    return;
                CancelInvoke(ReturnWait);
                rooms.JoinRoomAsync(room).DeliverOrFault(App, () =>
                {
                    _rejoining = false;
                    _returning = false;
                    Log("Back in room " + room);
                }, e => GiveUp(e.Message));
            });
        }, e => GiveUp(e.Message));
    }

    /// <summary>
    /// Leaves the held seat in <paramref name="room"/> for good: the seat is taken back and left at once, so
    /// the table goes on without it rather than waiting out its grace.
    /// </summary>
    public void LeaveHeldSeat(string room)
    {
        if (_rooms is not { IsInMaster: true } rooms)
            return;
        _rejoining = true;
        Log("Leaving the held seat in room " + room);
        void Done()
        {
            _rejoining = false;
            TableSession.Current.Reset();
        }

        rooms.JoinRoomAsync(room).DeliverOrFault(App,
            () => rooms.LeaveRoomAsync().DeliverOrFault(App, Done, e =>
            {
                Warn("Leaving room " + room + " failed: " + e.Message);
                Done();
            }),
            e =>
            {
                // A seat already gone is as good as left.
                Warn("Leaving the held seat failed: " + e.Message);
                Done();
            });
    }

    /// <summary>The table's type, rules and fee as the room describes them, for the match screen to open with.</summary>
    private static void TakeTableChoice(RoomInfo room)
    {
        var choice = TableChoice.Current;
        if (room.Properties.TryGetValue(MatchingProperty, out var key) && key.TryGetText(out var text)
            && MatchingKey.TryRead(text, out var mode, out var type, out var fee))
        {
            (choice.Mode, choice.Type, choice.Fee) = (mode, type, fee);
        }
        else
        {
            choice.Type = MyGameType.Private;
            choice.Fee = room.Properties.TryGetValue(PrivateFeeProperty, out var price) && price.TryGetInteger(out var
                value) ? value : 0;
        }

        choice.JoinedByCode = choice.Type == MyGameType.Private;
        TableSession.Current.RequiredPlayers = choice.Type switch
        {
            MyGameType.TwoPlayer => 2,
            MyGameType.FourPlayer => 4,
            _ => Math.Clamp(room.MaxPlayers, 2, 4),
        };
    }
}
