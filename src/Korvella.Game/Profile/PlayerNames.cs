using System.Globalization;
using Korvella.Engine;
using Korvella.Rules;

namespace Korvella.Game.Profile;

/// <summary>
/// What a player may call themselves: a name the server's rule (<see cref="DisplayNames"/>) accepts, at most
/// <see cref="MaxLength"/> characters as players see them, so every seat, row and header can show it. The same
/// rule as the server's, so a name it would refuse is refused here before it is sent.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    public const string TooShortText = "The name is too short";

    /// <summary>
    /// The name as it is stored: no blanks around it, cut to <see cref="MaxLength"/> text elements (ending with
    /// <see cref="PrintableText.Ellipsis"/>). Meant for a name <see cref="IsRefused"/> let through; any other
    /// is still made printable.
    /// </summary>
    public static string Clean(string? typed)
    {
        var name = Cut(typed?.Trim() ?? "");
        return PrintableText.Clean(name, name.Length).Trim();
    }

    /// <summary>
    /// True when the typed name may not be saved: nothing visible is left of it, or it holds a character the
    /// server refuses (a direction override, a zero-width space, a control character...).
    /// </summary>
    public static bool IsRefused(string? typed) => !DisplayNames.IsValid(Cut(typed?.Trim() ?? ""), MaxLength);

    /// <summary>The first <see cref="MaxLength"/> text elements, so a cut never splits an emoji or an accent.</summary>
    private static string Cut(string text)
    {
        var elements = StringInfo.GetTextElementEnumerator(text);
        var lastStart = 0;
        for (var count = 0; elements.MoveNext(); count++)
        {
            // Room for the ellipsis: the last element that would fit gives way to it.
            if (count == MaxLength)
                return text[..lastStart] + PrintableText.Ellipsis;
            lastStart = elements.ElementIndex;
        }
        return text;
    }
}
