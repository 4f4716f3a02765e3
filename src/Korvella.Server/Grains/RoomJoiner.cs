namespace Korvella.Server.Grains;

/// <summary>
/// A connection asking to enter a room: its nickname, where to send its frames, and the node it lives on.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomJoiner(
    [property: Id(0)] string Nickname,
    [property: Id(1)] IRoomObserver Observer,
    [property: Id(2)] SiloAddress Silo,
    [property: Id(3)] Guid Connection);
