using Korvella.Engine;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Online;

/// <summary>
/// The realtime connection and its rooms: the lobby, random and private tables, the seats as members
/// come and go, the computer seats, the start of the match and the rejoin after a drop. It drives the
/// waiting screen through <see cref="IWaitingRoomView"/>.
/// </summary>
public interface ITableRooms
{
    /// <summary>The realtime room client once the token has arrived; null before.</summary>
    IRealtimeRoomService? RoomClient { get; }

    /// <summary>The room this device is in; an empty one before the connection.</summary>
    IRoomService Room { get; }

    /// <summary>This device created the room it is in.</summary>
    bool RoomOwner { get; set; }

    /// <summary>The connection is on the master server.</summary>
    bool IsInMaster { get; }

    /// <summary>The connection is in the lobby.</summary>
    bool IsInLobby { get; }

    /// <summary>Looks for a random table with the chosen type, mode and fee; makes one when none is open.</summary>
    void JoinRoomAndStartGame();

    /// <summary>Creates a private room under a new eight-digit code.</summary>
    void CreatePrivateRoom();

    /// <summary>Joins a private room by its code (the join-by-code field and accepted invitations).</summary>
    void JoinPrivateRoom(string code);

    /// <summary>Leaves the current room (the waiting screen's cancel, the invitation's leave).</summary>
    void LeaveRoom();

    /// <summary>The lowest empty opponent slot; 0 when all three are taken.</summary>
    int GetFirstFreeSlot();

    /// <summary>(Re)starts the wait after which the master fills empty seats with computer players.</summary>
    void WaitForNewPlayer();

    /// <summary>Closes the room and starts the match after three seconds.</summary>
    void StartGame();

    /// <summary>Loads the match screen once, however many start events arrive.</summary>
    void LoadGameScene();

    /// <summary>Asks once in the session whether a room keeps a seat for this account after a drop.</summary>
    void FindHeldSeat(Action<HeldSeat> offer);

    /// <summary>Goes back to the running match of a held seat; <paramref name="failed"/> hears why it could not.</summary>
    void ReturnToTable(string room, Action<string> failed);

    /// <summary>Leaves a held seat for good, telling the room.</summary>
    void LeaveHeldSeat(string room);

    /// <summary>This device's player accepts the rematch the finished match's room offers.</summary>
    void AcceptRematch();

    /// <summary>Every seat accepted: leaves the finished room and joins the rematch's private room.</summary>
    void JoinRematch();

    /// <summary>The app's rooms while a session lives.</summary>
    static ITableRooms? Of(App app) => app.FindLive<ITableRooms>();
}
