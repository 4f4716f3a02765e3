namespace Korvella.Rules.Match;

/// <summary>What a match event says a seat did.</summary>
public enum MatchEventKind
{
    /// <summary>The seat's die showed a value (DiceRoll, or a computer seat's scripted roll).</summary>
    DiceRolled,

    /// <summary>The seat moved one of its pawns by the value it rolled (PawnMove).</summary>
    PawnMoved,

    /// <summary>The seat sent one of its own pawns back to its base (PawnRemove).</summary>
    PawnRemoved,

    /// <summary>The seat handed the turn on (NextPlayerTurn).</summary>
    TurnHandedOn,

    /// <summary>The seat says it is placed (FinishedGame): a claim every device can check.</summary>
    SeatFinished,

    /// <summary>The seat's player left the room or was dropped.</summary>
    SeatLeft,

    /// <summary>The seat's device dropped mid-match (the room's SeatAway): the computer plays it meanwhile.</summary>
    SeatAway,

    /// <summary>The seat's device came back (the room's SeatBack): its player plays it again.</summary>
    SeatBack,

    /// <summary>
    /// The seat holding the turn gives an away seat whose device came back its seat again (ReturnSeat);
    /// <see cref="MatchEvent.Value"/> is the seat given back.
    /// </summary>
    SeatGivenBack,
}
