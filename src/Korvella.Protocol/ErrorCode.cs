namespace Korvella.Protocol;

/// <summary>
/// Why a request failed (in a <see cref="OpCode.Result"/>) or why a frame was refused (<see cref="OpCode.Error"/>).
/// </summary>
public enum ErrorCode : byte
{
    Ok = 0,
    MalformedFrame = 1,
    UnknownOpCode = 2,
    NotAllowedNow = 3,
    Throttled = 4,
    InvalidValue = 5,
    RoomNotFound = 10,
    RoomClosed = 11,
    RoomFull = 12,
    RoomNameTaken = 13,
    NoMatchFound = 14,
    NotInRoom = 15,
    NotInLobby = 16,
    AlreadyInRoom = 17,

    /// <summary>The room's referee refused a match event: it does not fit the match; it was not relayed.</summary>
    EventRefused = 18,

    /// <summary>The seat did not act within its time and has been taken out of the room.</summary>
    SeatTimedOut = 19,
    /// <summary>The account cannot pay the table's entry fee.</summary>
    NotEnoughCoins = 25,
    InternalError = 30,
}
