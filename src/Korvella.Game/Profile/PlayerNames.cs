using Korvella.Engine;

namespace Korvella.Game.Profile;

/// <summary>
/// What a player may call themselves: one line of printable text, at least one visible character and at
/// most <see cref="MaxLength"/>, so every seat, row and header can show it.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    public const string TooShortText = "The name is too short";

    /// <summary>The name as it is stored: printable, one line, no blanks around it, cut to the limit.</summary>
    public static string Clean(string? typed) => PrintableText.Clean(typed?.Trim(), MaxLength).Trim();

    /// <summary>True when nothing visible is left of the typed name.</summary>
    public static bool IsTooShort(string? typed) => Clean(typed).Length == 0;
}
