namespace Korvella.Protocol;

/// <summary>Which side of which endpoint a frame comes from; each accepts only its own op codes.</summary>
public enum FrameSet
{
    RoomClient,
    RoomServer,
    ChatClient,
    ChatServer,
}
