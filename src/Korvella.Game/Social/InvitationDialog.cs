using System.Globalization;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Social;

/// <summary>
/// The private-room invitation dialog: a friend's invitation with its fee; accepting leaves any room the
/// player waits in and joins the friend's room once back on the master server.
/// </summary>
public sealed class InvitationDialog : Component, IInvitationView
{
    public required Node Dialog { get; init; }

    /// <summary>Who invites the player.</summary>
    public required Text Message { get; init; }

    public required Text FeeText { get; init; }

    /// <summary>Opens the waiting screen when the invitation's room is joined.</summary>
    public WaitingRoomHeader? WaitingRoomHeader { get; init; }

    private string _room = "";
    private bool _leftRoom;
    private bool _joined;

    public bool IsShown => Dialog.ActiveSelf;

    protected override void Awake()
    {
        App.SetSingle<IInvitationView>(this);
        // While it is open no ad covers it.
        DialogLayer.Watch(Dialog);
    }

    protected override void OnDestroy() => App.ClearSingle<IInvitationView>(this);

    public void ShowInvitation(int type, string name, int fee, string room, int table)
    {
        if (App.Preferences.Get(DeviceOptions.PrivateRoomRequests) == 1)
            return;
        _leftRoom = false;
        _joined = false;
        _room = room;
        FeeText.Content = CoinAmount.Format(TableChoice.Current.Fee);
        Message.Content = name + " invite you to private room.";
        Dialog.SetActive(true);
        Dialog.BringToFront();
    }

    /// <summary>The accept button.</summary>
    public void HideDialog(bool accepted)
    {
        Dialog.SetActive(false);
        if (!accepted)
            return;
        TableChoice.Current.Type = MyGameType.Private;
        TableChoice.Current.JoinedByCode = true;
        if (ITableRooms.Of(App)?.RoomClient is { InRoom: true })
        {
            _leftRoom = true;
            ITableRooms.Of(App)!.LeaveRoom();
            return;
        }

        Join();
    }

    /// <summary>The device is on the master server again: join the invited room if a leave waited for it.</summary>
    public void BackOnMaster()
    {
        if (!_leftRoom || _joined)
            return;
        _joined = true;
        Join();
    }

    private void Join()
    {
        if (PlayerProfile.Current.Data.GetCoins() < TableChoice.Current.Fee)
        {
            DialogLayer.instance?.NotEnoughCoins?.SetActive(true);
            return;
        }

        // The leave reset the table: this is a private table joined by its code.
        TableChoice.Current.Type = MyGameType.Private;
        TableChoice.Current.JoinedByCode = true;
        WaitingRoomHeader?.MatchPlayer();
        ITableRooms.Of(App)?.JoinPrivateRoom(_room);
    }

    public string Room => _room;

    public override string ToString() => "Invitation to " + _room + " (" +
                                         TableChoice.Current.Fee.ToString(CultureInfo.InvariantCulture) + ")";
}
