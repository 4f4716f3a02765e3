namespace Korvella.Game.Match;

/// <summary>What becomes of an incoming match event: thrown away, kept for later, or applied now.</summary>
public enum InboxVerdict
{
    Drop,
    Wait,
    Apply,
}
