namespace Korvella.Game.Local;

/// <summary>What a finishing check decided: the won overlays to show, the turn after it, and whether the game ended.</summary>
public sealed record FinishOutcome(IReadOnlyList<string> Overlays, string NextTurn, bool GameOver, string? LogLine);
