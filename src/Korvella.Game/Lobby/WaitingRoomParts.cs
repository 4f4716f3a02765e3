using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Lobby;

/// <summary>
/// The waiting screen as built: its canvas, the three opponent seats (seat 0 faces the player), the
/// private room's code and start button, the two ways out, the join-failed dialog and the seat sounds.
/// </summary>
public sealed record WaitingRoomParts
{
    /// <summary>The whole waiting screen, shown while the player waits at a table.</summary>
    public required Node Canvas { get; init; }

    /// <summary>The frame of each opponent seat; a two-player table shows only the first.</summary>
    public required IReadOnlyList<Node> OpponentSeatFrames { get; init; }

    /// <summary>Each opponent seat's searching spinner, shown while the seat is empty.</summary>
    public required IReadOnlyList<Node> OpponentSearching { get; init; }

    /// <summary>Each opponent seat's taken look, shown once somebody sits there.</summary>
    public required IReadOnlyList<Node> OpponentSeats { get; init; }

    /// <summary>The picture in each taken seat.</summary>
    public required IReadOnlyList<Image> OpponentPictures { get; init; }

    /// <summary>The name under each opponent seat, empty while nobody sits there.</summary>
    public required IReadOnlyList<Text> OpponentNames { get; init; }

    /// <summary>"Finding players...", shown until every seat is taken.</summary>
    public required Node Title { get; init; }

    /// <summary>The invite button under each opponent seat, shown while the player's own private room waits.</summary>
    public required IReadOnlyList<Node> InviteButtons { get; init; }

    /// <summary>The private room's code panel and its code.</summary>
    public required Node RoomCode { get; init; }

    public required Text RoomCodeText { get; init; }

    /// <summary>Starts the private room; it cannot be pressed while the room waits for somebody.</summary>
    public required Button StartPrivateButton { get; init; }

    /// <summary>Leaves a private room.</summary>
    public required Node LeaveRoomButton { get; init; }

    /// <summary>Cancels a random search.</summary>
    public required Node CancelSearchButton { get; init; }

    public required Node JoinFailedWindow { get; init; }
    public required Text JoinFailedText { get; init; }
    public required SoundSource PlayerJoinedSound { get; init; }
    public required SoundSource PlayerLeftSound { get; init; }
}
