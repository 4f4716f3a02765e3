/*
 * Starts online tables from the menu and sends invitations to friends. Each way into a room first
 * checks the session and the coins, then writes the table's settings into the shared GameManager,
 * shows the match screen through matchPlayer, and only then calls the session. InviteFriend builds
 * on CreatePrivateRoom and polls until there is a code to send.
 */
using Korvella.Game.Match;
using Korvella.Game.Session;
using Korvella.Rules;

namespace Korvella.Game.Screens.MenuScene;

public sealed partial class MenuSceneController
{
    private const string PendingInvite = "PendingInvite";

    public ControlAvatars? waiting;
    public SetMyData? matchPlayer;
    public FacebookFriendsMenu? friends;

    /// <summary>A public two-player Classic table at the stand-in's fee.</summary>
    public void PlayPublicTable()
    {
        // The order matters: HasCoinsFor opens the not-enough-coins dialog when it fails, so it is
        // asked only once there is a session.
        if (session == null || !HasCoinsFor(MenuSceneScreen.Fee))
            return;
        var gm = GameManager.Instance;
        gm.type = MyGameType.TwoPlayer;
        gm.mode = MyGameMode.Classic;
        gm.payoutCoins = MenuSceneScreen.Fee;
        gm.JoinedByID = false;
        matchPlayer?.MatchPlayer();
        matchPlayer?.setBackButton(true);
        session.JoinRoomAndStartGame();
    }

    public void CreatePrivateRoom()
    {
        if (session == null || !HasCoinsFor(MenuSceneScreen.Fee))
            return;
        var gm = GameManager.Instance;
        gm.type = MyGameType.Private;
        gm.mode = MyGameMode.Classic;
        gm.payoutCoins = MenuSceneScreen.Fee;
        gm.JoinedByID = false;
        matchPlayer?.MatchPlayer();
        session.CreatePrivateRoom();
    }

    public void JoinPrivateRoom()
    {
        var code = roomCode?.Value ?? "";
        // A code of the wrong length ends the call before the coin check, so it never brings up
        // the coins dialog.
        if (session == null || code.Length != 8 || !HasCoinsFor(MenuSceneScreen.Fee))
            return;
        var gm = GameManager.Instance;
        gm.type = MyGameType.Private;
        gm.mode = MyGameMode.Classic;
        gm.payoutCoins = MenuSceneScreen.Fee;
        gm.JoinedByID = true;
        matchPlayer?.MatchPlayer();
        session.JoinPrivateRoom(code);
    }

    public void OpenFriends() => session?.GetPlayfabFriends();

    /// <summary>
    /// Invites a friend into the player's private room: the one it waits in, or a new one whose code is
    /// sent as soon as the room exists.
    /// </summary>
    public void InviteFriend(string id)
    {
        if (session?.RoomClient is not { } rooms)
            return;
        var gm = GameManager.Instance;
        // Only a private room is reused; from any other room, or none, a new one is requested.
        if (!(rooms.InRoom && gm.type == MyGameType.Private))
            CreatePrivateRoom();
        // The timer is keyed by name, so a new invitation replaces one that is still waiting for
        // its room.
        CancelInvoke(PendingInvite);
        InvokeRepeating(PendingInvite, 0, 0.1, () =>
        {
            // Being in the room is not enough: the invitation carries the code, so it waits for
            // all eight characters.
            if (!rooms.InRoom || gm.privateRoomID.Length != 8)
                return;
            CancelInvoke(PendingInvite);
            session.challengeFriend(id, MyPlayerData.Number(gm.payoutCoins) + ";" + gm.privateRoomID);
        });
    }
}
