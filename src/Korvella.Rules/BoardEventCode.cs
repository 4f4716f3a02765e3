namespace Korvella.Rules;

/// <summary>Board event codes exchanged through the room.</summary>
public enum BoardEventCode : byte
{
    DiceRoll = 50,
    PawnMove = 51,
    PawnRemove = 52,
}
