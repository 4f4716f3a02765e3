namespace Korvella.Server.Grains;

/// <summary>One member of a room: the number the room gave it and its nickname.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomMemberEntry([property: Id(0)] int Number, [property: Id(1)] string Nickname);
