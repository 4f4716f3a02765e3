namespace Korvella.Rules.Match;

/// <summary>What an applied event changed, in the order the board should show it.</summary>
public enum MatchChangeKind
{
    /// <summary>The seat's roll was taken (<see cref="MatchChange.To"/> is the value).</summary>
    Rolled,

    /// <summary>A pawn went from one path index to another (-1 is the base).</summary>
    Moved,

    /// <summary>A pawn was captured and sent back to its base.</summary>
    Captured,

    /// <summary>Two pawns of a seat became a joint (<see cref="MatchChange.Pawn"/> leads, <see cref="MatchChange.Other"/> follows).</summary>
    JointFormed,

    /// <summary>A joint came apart on a safe cell.</summary>
    JointDissolved,

    /// <summary>A pawn reached its final home cell.</summary>
    Arrived,

    /// <summary>The seat opened its home column by a capture.</summary>
    HomeOpened,

    /// <summary>The seat rolls again (a six, a capture or an arrival).</summary>
    AnotherRoll,

    /// <summary>The seat's turn is over and waits to be handed on (no move, three sixes, a move without another roll, placed).</summary>
    TurnOver,

    /// <summary>The seat's pawns went back to the base (a removal, or its player left).</summary>
    SentHome,

    /// <summary>A departure was noted; it takes effect when the turn next comes to the seat.</summary>
    DeparturePending,

    /// <summary>The seat's player is gone from the match.</summary>
    SeatDeparted,

    /// <summary>The turn went from <see cref="MatchChange.Seat"/> to <see cref="MatchChange.To"/>.</summary>
    TurnPassed,

    /// <summary>No pawn of any seat still playing could move with any value: every home column opened.</summary>
    HomeColumnsOpened,

    /// <summary>The seat took a place (<see cref="MatchChange.To"/>, from 1).</summary>
    SeatPlaced,

    /// <summary>Fewer than two seats still play: the match is over.</summary>
    MatchOver,

    /// <summary>The seat's device is away: the computer plays the seat until it is back.</summary>
    SeatAway,

    /// <summary>The seat's device is back: its player plays the seat again.</summary>
    SeatBack,
}
