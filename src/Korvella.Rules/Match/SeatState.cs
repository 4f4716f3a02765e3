namespace Korvella.Rules.Match;

/// <summary>
/// One seat of a match: its player's id, whether a computer plays it, where it starts on the board
/// (its corner, 0 to 3), its four pawns, the pawns it brought home, whether its home column is open,
/// its place (0 until placed) and whether its player has left.
/// </summary>
public sealed class SeatState
{
    internal SeatState(string id, bool isBot, int corner)
    {
        Id = id;
        IsBot = isBot;
        Corner = corner;
        Pawns = [new PawnState(), new PawnState(), new PawnState(), new PawnState()];
    }

    public string Id { get; }
    public bool IsBot { get; }
    public int Corner { get; }
    public IReadOnlyList<PawnState> Pawns { get; }
    public int FinishedPawns { get; internal set; }
    public bool CanEnterHome { get; internal set; }
    public int Place { get; internal set; }
    public bool Left { get; internal set; }

    /// <summary>The player left; the seat goes when the turn next comes to it.</summary>
    public bool LeavePending { get; internal set; }

    /// <summary>
    /// The seat's device dropped and its seat waits for it: meanwhile its turns are played from the shared
    /// script like a computer seat's. Never set for a computer seat, nor for one that no longer plays
    /// (save a seat placed by its own move that still holds the turn, for the computer to hand it on).
    /// </summary>
    public bool Away { get; internal set; }

    /// <summary>The rules play the seat's turns from the script: a computer seat, or a seat that is away.</summary>
    public bool PlayedByComputer => IsBot || Away;

    /// <summary>The seat still plays: not placed and not gone.</summary>
    public bool Playing => Place == 0 && !Left;
}
