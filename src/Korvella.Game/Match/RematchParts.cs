using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>
/// The finish window's rematch strip as its builder made it: the REMATCH button, the line that tells who has
/// accepted and the seconds left, and a mark in each result row for a player who wants the rematch.
/// </summary>
internal sealed record RematchParts(Node Strip, Button Accept, Text Status, Text[] RowMarks);
