namespace Korvella.Platform.Rooms;

/// <summary>How a new room is made: its size, flags, properties, and which properties the lobby shows.</summary>
public sealed record RoomOptions
{
    /// <summary>Most members; 0 leaves it to the service's own cap.</summary>
    public int MaxPlayers { get; init; }

    public bool IsOpen { get; init; } = true;

    public bool IsVisible { get; init; } = true;

    public IReadOnlyDictionary<string, EventContent> CustomProperties { get; init; } =
        new Dictionary<string, EventContent>();

    /// <summary>Keys of <see cref="CustomProperties"/> that the lobby's room list carries.</summary>
    public IReadOnlyList<string> LobbyProperties { get; init; } = [];
}
