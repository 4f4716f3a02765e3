using System.Text;

namespace Korvella.Engine;

/// <summary>
/// Makes text that came from outside (a peer, a file, a server) safe to log or draw: a lone surrogate
/// becomes U+FFFD, control and direction-override characters go, and the text is cut to a length.
/// </summary>
public static class PrintableText
{
    /// <summary>What a cut text ends with.</summary>
    public const char Ellipsis = '…';

    /// <summary>
    /// One line of at most <paramref name="maxLength"/> UTF-16 units: line breaks, tabs and other control
    /// characters become a blank, direction overrides are dropped, a lone surrogate becomes U+FFFD, and a
    /// longer text is cut (never inside a surrogate pair) and ends with <see cref="Ellipsis"/>.
    /// </summary>
    public static string Clean(string? text, int maxLength) => Clean(text, maxLength, keepLineBreaks: false);

    /// <summary>
    /// Like <see cref="Clean(string?, int)"/>, but line breaks and tabs stay (log lines, stack traces).
    /// </summary>
    internal static string Clean(string? text, int maxLength, bool keepLineBreaks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (string.IsNullOrEmpty(text) || maxLength == 0)
            return "";
        if (IsClean(text, maxLength, keepLineBreaks))
            return text;

        // Only the part that can be kept is looked at, so a megabyte of text costs no more than the cut.
        var builder = new StringBuilder(Math.Min(text.Length, maxLength) + 1);
        var cut = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var kept = pair ? c : Replace(c, keepLineBreaks);
            if (kept == null)
                continue;
            if (builder.Length + (pair ? 2 : 1) > maxLength)
            {
                cut = true;
                break;
            }

            builder.Append(kept.Value);
            if (pair)
                builder.Append(text[++i]);
        }

        if (!cut)
            return builder.ToString();
        // Room for the ellipsis, taking a whole pair off where the last character is one.
        while (builder.Length > maxLength - 1)
        {
            var last = builder.Length >= 2 && char.IsLowSurrogate(builder[^1]) ? 2 : 1;
            builder.Length -= last;
        }

        return builder.Append(Ellipsis).ToString();
    }

    private static bool IsClean(string text, int maxLength, bool keepLineBreaks)
    {
        if (text.Length > maxLength)
            return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (Replace(c, keepLineBreaks) != c)
                return false;
        }

        return true;
    }

    /// <summary>The character to keep for <paramref name="c"/>, or null to drop it.</summary>
    private static char? Replace(char c, bool keepLineBreaks)
    {
        if (char.IsSurrogate(c))
            return '\uFFFD';
        if (keepLineBreaks && c is '\n' or '\t')
            return c;
        // C0, DEL and C1 controls, and the line and paragraph separators.
        if (c < ' ' || c is >= '\u007F' and <= '\u009F' or '\u2028' or '\u2029')
            return c == '\r' && keepLineBreaks ? null : ' ';
        // Direction overrides and isolates can make a text read as something else (or reverse the rest of a line).
        if (c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069')
            return null;
        return c;
    }
}
