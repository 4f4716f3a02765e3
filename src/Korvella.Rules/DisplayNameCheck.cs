namespace Korvella.Rules;

/// <summary>What <see cref="DisplayNames.Check"/> says of a name: accepted, or why it is refused.</summary>
public enum DisplayNameCheck
{
    Accepted,

    /// <summary>Nothing but blanks, or nothing at all.</summary>
    Blank,

    /// <summary>More text elements than the limit, or more UTF-16 units than a name of that many can need.</summary>
    TooLong,

    /// <summary>A control, line-separator or format character (other than those emoji are built of), or a lone surrogate.</summary>
    ForbiddenCharacter,
}
