using Korvella.Protocol;

namespace Korvella.Server.Grains;

/// <summary>
/// The answer to a create or join: either a refusal with its code, or the room as the new member sees it
/// (its own number, the master's number, everybody in it).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record JoinOutcome(
    [property: Id(0)] ErrorCode Error,
    [property: Id(1)] string Message,
    [property: Id(2)] RoomSetup? Setup,
    [property: Id(3)] int OwnNumber,
    [property: Id(4)] int MasterNumber,
    [property: Id(5)] RoomMemberEntry[] Members)
{
    public bool Joined => Error == ErrorCode.Ok;

    public static JoinOutcome Refused(ErrorCode error, string message) => new(error, message, null, 0, 0, []);
}
