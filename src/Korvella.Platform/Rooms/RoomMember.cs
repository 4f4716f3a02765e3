namespace Korvella.Platform.Rooms;

/// <summary>
/// A member of the room: the number the service gave the connection and its nickname (the account id).
/// </summary>
public sealed record RoomMember(int Number, string Nickname);
