namespace Korvella.Rules.Match;

/// <summary>
/// One thing an applied event changed. <see cref="Seat"/> is the seat concerned; <see cref="Pawn"/>
/// and <see cref="Other"/> are pawn indices where the kind names pawns; <see cref="From"/> and
/// <see cref="To"/> are path indices of a move, the value of a roll, the next seat or the place.
/// </summary>
public readonly record struct MatchChange(MatchChangeKind Kind, int Seat, int Pawn = -1, int Other = -1,
    int From = 0, int To = 0)
{
    public override string ToString() => Kind switch
    {
        MatchChangeKind.Moved => $"{Seat}:{Pawn} {From}->{To}",
        MatchChangeKind.Captured or MatchChangeKind.Arrived => $"{Kind} {Seat}:{Pawn}",
        MatchChangeKind.JointFormed or MatchChangeKind.JointDissolved => $"{Kind} {Seat}:{Pawn}+{Other}",
        MatchChangeKind.TurnPassed => $"turn {Seat}->{To}",
        MatchChangeKind.SeatPlaced => $"seat {Seat} place {To}",
        MatchChangeKind.Rolled => $"seat {Seat} rolled {To}",
        _ => $"{Kind} {Seat}",
    };
}
