namespace Korvella.Rules.Match;

/// <summary>
/// What the server needs to draw the next roll of a fair-dice table: its secret and the number (from 0)
/// of the roll about to be drawn.
/// </summary>
public readonly record struct FairDiceDraw(ReadOnlyMemory<byte> Secret, int Index);
