namespace Korvella.Rules;

/// <summary>One roll of a fair-dice table as devices saw it: its number in the match, seat, nonce and value.</summary>
public readonly record struct FairRoll(int Index, int Seat, string Nonce, int Value);
