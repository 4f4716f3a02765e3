using Korvella.Protocol;

namespace Korvella.Platform.Rooms;

/// <summary>Why the service took this device out of its room, with the message it gave.</summary>
public sealed record RoomRemoval(ErrorCode Reason, string Message)
{
    /// <summary>The seat let its turn run out and the referee took it out of the match.</summary>
    public bool TurnRanOut => Reason == ErrorCode.SeatTimedOut;

    /// <summary>The account joined the room from another connection, which has the seat now.</summary>
    public bool TakenOver => Reason == ErrorCode.SeatTakenOver;

    /// <summary>The match started and the player could not pay its entry fee.</summary>
    public bool NotEnoughCoins => Reason == ErrorCode.NotEnoughCoins;

    /// <summary>The error frames with which a room lets a member go: after one the device is in no room.</summary>
    public static bool Ends(ErrorCode code) =>
        code is ErrorCode.SeatTimedOut or ErrorCode.SeatTakenOver or ErrorCode.NotEnoughCoins;
}
