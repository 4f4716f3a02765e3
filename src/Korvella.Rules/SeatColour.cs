namespace Korvella.Rules;

/// <summary>The four seat colours.</summary>
public enum SeatColour
{
    Yellow,
    Green,
    Red,
    Blue,
}
