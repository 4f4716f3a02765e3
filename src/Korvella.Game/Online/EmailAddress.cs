using System.Text.RegularExpressions;

namespace Korvella.Game.Online;

/// <summary>
/// The check a registration's e-mail address must pass: the whole text, case-sensitive, against the
/// pattern accounts have always been registered with (quoted or plain local part, bracketed address or
/// domain name).
/// </summary>
public static partial class EmailAddress
{
    public static bool IsValid(string text)
    {
        try
        {
            return Pattern().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            // A text built to make the pattern backtrack for ever is no address.
            return false;
        }
    }

    [GeneratedRegex("""^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""",
        RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex Pattern();
}
