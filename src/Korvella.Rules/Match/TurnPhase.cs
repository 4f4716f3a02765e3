namespace Korvella.Rules.Match;

/// <summary>Where the current seat's turn stands.</summary>
public enum TurnPhase
{
    /// <summary>The seat may roll.</summary>
    Rolling,

    /// <summary>The seat rolled and has a pawn to move by that value.</summary>
    Moving,

    /// <summary>The seat's turn is over; it waits to be handed on.</summary>
    Passing,

    /// <summary>The match has ended.</summary>
    Over,
}
