using Korvella.Protocol;

namespace Korvella.Platform.Rooms;

/// <summary>
/// The fault of a room or chat task: the service refused the request (<see cref="Error"/>), or the
/// connection is not there or ended (<see cref="Cause"/>).
/// </summary>
public sealed class RoomServiceException(ErrorCode error, DisconnectCause cause, string message)
    : Exception(message)
{
    public ErrorCode Error { get; } = error;

    public DisconnectCause Cause { get; } = cause;

    /// <summary>A random join found no open table with the asked properties.</summary>
    public bool NoMatchFound => Error == ErrorCode.NoMatchFound;

    /// <summary>The room refused the join because the player cannot pay its entry fee.</summary>
    public bool NotEnoughCoins => Error == ErrorCode.NotEnoughCoins;
}
