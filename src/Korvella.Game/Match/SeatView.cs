using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>
/// What one board position shows on this device: the seat panel with its avatar button and countdown,
/// the speech bubble, the die and its coloured plate, the four pawns, the blinking triangle and the
/// home lock. The screen builder makes one per position and hands it over typed.
/// </summary>
public sealed class SeatView
{
    /// <summary>The board position, 0 to 3 clockwise from this device's own seat.</summary>
    public required int Position { get; init; }

    public required Node Panel { get; init; }
    public required Button AvatarButton { get; init; }
    public required Node Timer { get; init; }
    public required Node Bubble { get; init; }
    public required Node BubbleText { get; init; }
    public required Node BubbleImage { get; init; }
    public required Node Die { get; init; }
    public required Image DiePlate { get; init; }
    public required Node[] Pawns { get; init; }

    /// <summary>The pawn pictures that take the position's colour.</summary>
    public required IReadOnlyList<Image> PawnBodies { get; init; }

    public required Node Triangle { get; init; }
    public required Node HomeLock { get; init; }

    public PlayerAvatarController? PanelController => Panel.GetComponent<PlayerAvatarController>();

    /// <summary>A position no seat uses: nothing of it shows.</summary>
    public void Hide()
    {
        Panel.SetActive(false);
        foreach (var pawn in Pawns)
            pawn.SetActive(false);
        Die.SetActive(false);
        HomeLock.SetActive(false);
    }
}
