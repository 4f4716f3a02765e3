using System.Globalization;
using System.Text;

namespace Korvella.Rules;

/// <summary>
/// The one rule for a name players see in lists and at tables, used by the server before it stores one and by
/// the game before it sends one. A name is one line with no invisible format characters, so it cannot reverse
/// or hide parts of itself (or of the row it is shown in); its length counts what players see, text elements.
/// </summary>
public static class DisplayNames
{
    /// <summary>The most text elements (user-perceived characters) a name may have.</summary>
    public const int MaxLength = 64;

    /// <summary>
    /// UTF-16 units allowed per text element of the limit. Emoji sequences are long (a family is 11 units, a
    /// subdivision flag 14), yet one element made of thousands of combining marks must not be stored.
    /// </summary>
    public const int MaxUnitsPerElement = 16;

    private const int ZeroWidthJoiner = 0x200D;
    private const int FirstTag = 0xE0020;
    private const int LastTag = 0xE007F;

    /// <summary>
    /// Whether <paramref name="name"/> (already trimmed by the caller) may be a display name of at most
    /// <paramref name="maxLength"/> text elements.
    /// </summary>
    public static DisplayNameCheck Check(string? name, int maxLength = MaxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        if (string.IsNullOrWhiteSpace(name))
            return DisplayNameCheck.Blank;
        // The raw bound first, so an oversized text costs no more than its length check.
        if (name.Length > (long)maxLength * MaxUnitsPerElement)
            return DisplayNameCheck.TooLong;
        for (var i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return DisplayNameCheck.ForbiddenCharacter;
            if (IsForbidden(rune))
                return DisplayNameCheck.ForbiddenCharacter;
            i += used;
        }
        return new StringInfo(name).LengthInTextElements > maxLength ? DisplayNameCheck.TooLong : DisplayNameCheck.Accepted;
    }

    /// <summary>True when <paramref name="name"/> passes <see cref="Check"/>.</summary>
    public static bool IsValid(string? name, int maxLength = MaxLength) =>
        Check(name, maxLength) == DisplayNameCheck.Accepted;

    private static bool IsForbidden(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
        // Direction marks, overrides and isolates, zero-width spaces, the byte-order mark, soft hyphens...
        // except the joiner and the tags that emoji sequences and subdivision flags are made of.
        UnicodeCategory.Format => rune.Value != ZeroWidthJoiner && rune.Value is < FirstTag or > LastTag,
        _ => false,
    };
}
