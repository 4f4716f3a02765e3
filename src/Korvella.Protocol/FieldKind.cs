namespace Korvella.Protocol;

/// <summary>The kinds of field a frame layout is made of (their byte forms are in docs/protocol.md).</summary>
public enum FieldKind
{
    Byte,
    Bool,
    Int32,
    Name,
    Text,
    Value,
    Properties,
    StringTable,
    NameList,
    EventCode,
    Status,
    MaxPlayers,
    RoomFlags,
    ErrorCode,
    DisconnectCause,
    RoomList,
    MemberList,
}
