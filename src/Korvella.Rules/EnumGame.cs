namespace Korvella.Rules;

/// <summary>Board event codes exchanged through the room.</summary>
public enum EnumGame : byte
{
    DiceRoll = 50,
    PawnMove = 51,
    PawnRemove = 52,
}
