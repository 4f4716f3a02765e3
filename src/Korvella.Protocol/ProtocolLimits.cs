namespace Korvella.Protocol;

/// <summary>The hard limits of the wire format. A frame beyond any of them is malformed.</summary>
public static class ProtocolLimits
{
    /// <summary>Largest frame, in bytes, that either side sends or accepts.</summary>
    public const int MaxFrameBytes = 16 * 1024;

    /// <summary>Largest identifier (user id, nickname, room name, property key, channel), UTF-8 bytes.</summary>
    public const int MaxNameBytes = 128;

    /// <summary>Largest text value (property value, event content, chat message), UTF-8 bytes.</summary>
    public const int MaxTextBytes = 8 * 1024;

    /// <summary>Most entries in one property table.</summary>
    public const int MaxProperties = 32;

    /// <summary>Most entries in a string list (channels, followed users, lobby keys).</summary>
    public const int MaxListItems = 512;

    /// <summary>Most rooms in one room list frame; a lobby with more shows the oldest ones.</summary>
    public const int MaxRoomListEntries = 200;

    /// <summary>Most members listed in a joined-room frame, and the most a room may hold.</summary>
    public const int MaxRoomPlayers = 32;

    /// <summary>Custom event codes run from 0 to this value; higher codes are kept for the service.</summary>
    public const byte MaxEventCode = 199;

    /// <summary>Highest presence status (0 offline, 1 invisible, 2 online, ..., 6 playing).</summary>
    public const byte MaxStatus = 6;
}
