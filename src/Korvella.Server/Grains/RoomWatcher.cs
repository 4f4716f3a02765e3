namespace Korvella.Server.Grains;

/// <summary>
/// A connection asking to watch a room's match: its account, where to send its frames, the node it lives on and
/// the id of its watch on that node.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomWatcher(
    [property: Id(0)] string AccountId,
    [property: Id(1)] IRoomObserver Observer,
    [property: Id(2)] SiloAddress Silo,
    [property: Id(3)] Guid Connection);
