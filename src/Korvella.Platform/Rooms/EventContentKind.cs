namespace Korvella.Platform.Rooms;

/// <summary>What an event carries: nothing, one 32-bit integer, or one text.</summary>
public enum EventContentKind
{
    None,
    Integer,
    Text,
}
