namespace Korvella.Platform.Rooms;

/// <summary>
/// A custom event as it reaches a member. The service, not the sender, stamps who sent it: the
/// sender's member number and nickname are those of the connection that raised it.
/// </summary>
public readonly record struct RoomEvent(byte Code, EventContent Content, int SenderNumber, string SenderNickname);
