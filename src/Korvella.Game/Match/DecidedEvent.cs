using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// An event the match has applied and the board has yet to show: what it was, what it did, and the
/// seconds a computer seat thinks before the board shows it (0 for a player's event).
/// </summary>
internal readonly record struct DecidedEvent(MatchEvent Event, MatchOutcome Outcome, float Think);
