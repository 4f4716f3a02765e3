namespace Korvella.Rules;

/// <summary>
/// The rules variant of a table. <see cref="Master"/> has joints (blockades); <see cref="Quick"/> ends a
/// seat's game with its first pawn home; both lock the home column until the seat has captured.
/// </summary>
public enum MyGameMode
{
    Classic = 0,
    Master = 1,
    Quick = 2,
}
