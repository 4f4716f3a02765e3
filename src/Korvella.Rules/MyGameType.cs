namespace Korvella.Rules;

/// <summary>The kind of table.</summary>
public enum MyGameType
{
    TwoPlayer = 0,
    FourPlayer = 1,
    Private = 2,
}
