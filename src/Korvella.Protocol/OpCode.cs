namespace Korvella.Protocol;

/// <summary>
/// The first byte of every frame. Client requests sit below 0x80, server messages at 0x80 and above;
/// the room endpoint and the chat endpoint share the handshake, result, error and disconnect frames.
/// </summary>
public enum OpCode : byte
{
    // Both endpoints, client to server.
    Authenticate = 0x01,

    // Room endpoint, client to server.
    SetNickname = 0x02,
    JoinLobby = 0x03,
    LeaveLobby = 0x04,
    JoinRandomRoom = 0x05,
    CreateRoom = 0x06,
    JoinRoom = 0x07,
    LeaveRoom = 0x08,
    SetRoomFlags = 0x09,
    RaiseEvent = 0x0A,
    LookUpRoom = 0x0B,
    FindHeldSeat = 0x0C,
    WatchTable = 0x0D,
    StopWatching = 0x0E,

    // Chat endpoint, client to server.
    Subscribe = 0x41,
    Unsubscribe = 0x42,
    SetStatus = 0x43,
    Follow = 0x44,
    Unfollow = 0x45,
    SendPrivateMessage = 0x46,

    // Both endpoints, server to client.
    Connected = 0x81,
    Result = 0x82,
    Error = 0x8B,
    Disconnect = 0x8C,

    // Room endpoint, server to client.
    RoomList = 0x83,
    JoinedRoom = 0x84,
    PlayerJoined = 0x85,
    PlayerLeft = 0x86,
    MasterChanged = 0x87,
    NicknameChanged = 0x88,
    RoomFlagsChanged = 0x89,
    Event = 0x8A,
    RoomFound = 0x8D,
    HeldSeat = 0x8E,

    // Chat endpoint, server to client.
    StatusUpdate = 0xC1,
    PrivateMessage = 0xC2,
}
