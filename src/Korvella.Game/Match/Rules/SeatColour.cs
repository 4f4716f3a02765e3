namespace Korvella.Game.Match.Rules;

/// <summary>The four seat colours.</summary>
public enum SeatColour
{
    Yellow,
    Green,
    Red,
    Blue,
}
