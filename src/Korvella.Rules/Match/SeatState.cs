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

    /// <summary>The seat still plays: not placed and not gone.</summary>
    public bool Playing => Place == 0 && !Left;
}
