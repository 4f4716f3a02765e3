namespace Korvella.Platform.Rooms;

/// <summary>A seat a room keeps for this account after a drop: the room's name and the whole seconds of grace left.</summary>
public sealed record HeldSeat(string RoomName, int SecondsLeft);
