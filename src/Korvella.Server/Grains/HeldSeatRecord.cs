namespace Korvella.Server.Grains;

/// <summary>A seat kept for its account: the room's grain key and name, and the whole seconds of grace left.</summary>
[GenerateSerializer, Immutable]
public sealed record HeldSeatRecord(
    [property: Id(0)] string RoomKey,
    [property: Id(1)] string RoomName,
    [property: Id(2)] int SecondsLeft);
