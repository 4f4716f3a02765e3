namespace Korvella.Protocol;

/// <summary>The flags byte of a room: bit 0 open (others may join), bit 1 visible (listed in the lobby).</summary>
[Flags]
public enum RoomFlags : byte
{
    None = 0,
    Open = 1,
    Visible = 2,
}
