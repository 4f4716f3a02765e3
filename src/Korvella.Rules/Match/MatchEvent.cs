namespace Korvella.Rules.Match;

/// <summary>
/// One event of a match as the state applies it: who acted (the seat index, the same on every device)
/// and what it did. <see cref="Value"/> is the die value of a roll or a move; <see cref="Pawn"/> the
/// pawn (0 to 3) of a move or a removal.
/// </summary>
public readonly record struct MatchEvent(MatchEventKind Kind, int Seat, int Value = 0, int Pawn = -1)
{
    public static MatchEvent Roll(int seat, int value) => new(MatchEventKind.DiceRolled, seat, value);

    public static MatchEvent Move(int seat, int pawn, int value) => new(MatchEventKind.PawnMoved, seat, value, pawn);

    public static MatchEvent Remove(int seat, int pawn) => new(MatchEventKind.PawnRemoved, seat, 0, pawn);

    public static MatchEvent HandOn(int seat) => new(MatchEventKind.TurnHandedOn, seat);

    public static MatchEvent Finished(int seat) => new(MatchEventKind.SeatFinished, seat);

    public static MatchEvent Left(int seat) => new(MatchEventKind.SeatLeft, seat);

    public static MatchEvent Away(int seat) => new(MatchEventKind.SeatAway, seat);

    public static MatchEvent Back(int seat) => new(MatchEventKind.SeatBack, seat);

    /// <summary>Seat <paramref name="seat"/>, holding the turn, gives away seat <paramref name="back"/> back.</summary>
    public static MatchEvent GiveBack(int seat, int back) => new(MatchEventKind.SeatGivenBack, seat, back);

    public override string ToString() => Kind switch
    {
        MatchEventKind.DiceRolled => $"seat {Seat} rolls {Value}",
        MatchEventKind.PawnMoved => $"seat {Seat} moves pawn {Pawn} by {Value}",
        MatchEventKind.PawnRemoved => $"seat {Seat} removes pawn {Pawn}",
        MatchEventKind.SeatGivenBack => $"seat {Seat} gives seat {Value} back",
        _ => $"seat {Seat}: {Kind}",
    };
}
