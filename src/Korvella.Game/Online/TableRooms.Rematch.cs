using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Online;

/// <summary>
/// The rematch after a finished match: the room's offer, its counts, its room or why it is off go to the table's
/// <see cref="RematchOffer"/>; this device's accept goes to the room; once every seat accepted, the device leaves
/// the finished room for the rematch's private room, and the first one in starts the match when all are in.
/// </summary>
public sealed partial class TableRooms
{
    private const string RematchWait = "WaitForRematchWaitingRoom";

    /// <summary>The rematch room this device goes to or waits in, and how many players it waits for.</summary>
    private string? _rematchRoom;
    private int _rematchPlayers;

    /// <summary>A room's own event about the rematch; false for any other.</summary>
    private bool TakeRematchEvent(RoomEvent e)
    {
        var offer = RematchOffer.Of(App);
        var text = e.Content.TryGetText(out var t) ? t : null;
        var taken = e.Code switch
        {
            (byte)SessionEventCode.RematchOffer => offer.TakeOffer(text, App.Time),
            (byte)SessionEventCode.RematchRoom => offer.TakeRoom(text, AccountId),
            (byte)SessionEventCode.RematchOff => offer.TakeOff(text),
            _ => (bool?)null,
        };
        if (taken == false)
            Warn("A rematch notice of the room could not be taken; it is ignored.");
        return taken != null;
    }

    /// <summary>This device's player wants the rematch the room offers.</summary>
    public void AcceptRematch()
    {
        if (RematchOffer.Of(App) is { Stage: RematchStage.Open, AcceptSent: false } offer
            && offer.Seats.Contains(AccountId)
            && (_rooms?.RaiseEvent((byte)SessionEventCode.AcceptRematch, EventContent.None, true) ?? false))
            offer.NoteAcceptSent();
    }

    /// <summary>
    /// Goes over to the rematch's room: leaves the finished one, waits for the menu's waiting room, then joins
    /// the private room by its name as a friend's code is joined.
    /// </summary>
    public void JoinRematch()
    {
        var offer = RematchOffer.Of(App);
        if (offer.Stage != RematchStage.Joining || _rooms is not { } rooms)
            return;
        var room = offer.Room;
        _rematchRoom = room;
        _rematchPlayers = offer.Players;
        TableChoice.Current.Type = MyGameType.Private;
        rooms.LeaveRoomAsync().DeliverOrFault(App, () =>
        {
            CancelInvoke(RematchWait);
            InvokeRepeating(RematchWait, 0, 0.05, () =>
            {
                if (Waiting == null || !rooms.IsConnected)
                    return;
                CancelInvoke(RematchWait);
                offer.Clear();
                JoinPrivateRoom(room);
            });
        }, e =>
        {
            Warn("Leaving the finished room for the rematch failed: " + e.Message);
            offer.Clear();
        });
    }

    /// <summary>In a room after a join: the rematch's takes its fee; any other ends the rematch's wait.</summary>
    private void RematchRoomJoined(RoomInfo room)
    {
        if (room.Name != _rematchRoom)
        {
            _rematchRoom = null;
            return;
        }

        if (room.Properties.TryGetValue(PrivateFeeProperty, out var fee) && fee.TryGetInteger(out var coins))
            TableChoice.Current.Fee = coins;
        StartRematchIfAllIn();
    }

    /// <summary>The master of the rematch's room starts the match once every player of the rematch is in.</summary>
    private void StartRematchIfAllIn()
    {
        if (_rematchRoom == null || _rooms is not { InRoom: true, IsMasterClient: true } rooms
            || rooms.CurrentRoom?.Name != _rematchRoom || rooms.Members.Count < _rematchPlayers)
            return;
        _rematchRoom = null;
        Log("Every player of the rematch is in; it starts");
        StartGame();
    }
}
