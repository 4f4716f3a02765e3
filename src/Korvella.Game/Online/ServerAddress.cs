using Korvella.Engine;

namespace Korvella.Game.Online;

/// <summary>
/// What a player may enter as the address of a Korvella server: an http or https address with a host,
/// no user name or password in it (they would be kept in the clear), no query or fragment, one line.
/// </summary>
public static class ServerAddress
{
    public const int MaxLength = 200;

    public const string Example = "http://example.org:5080";

    /// <summary>
    /// Reads <paramref name="typed"/> as a server address. Returns null when it is one, with the address
    /// (ending in '/', so paths under it resolve); otherwise the reason to show the player.
    /// </summary>
    public static string? Check(string? typed, out Uri? address)
    {
        address = null;
        var text = typed?.Trim() ?? "";
        if (text.Length == 0)
            return "Enter an address such as " + Example + ".";
        if (text.Length > MaxLength)
            return "That address is too long.";
        var shown = PrintableText.Clean(text, 60);
        if (text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return $"'{shown}' has blanks in it; enter an address such as {Example}.";
        if (!text.Contains("://", StringComparison.Ordinal))
            text = "http://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https")
            || string.IsNullOrEmpty(url.Host))
        {
            return $"'{shown}' is not a web address; enter one such as {Example}.";
        }

        if (url.UserInfo.Length > 0)
            return "Leave the user name and password out of the address.";
        if (url.Query.Length > 0 || url.Fragment.Length > 0)
            return "The address of a server ends before any '?' or '#'.";
        var path = url.AbsolutePath.EndsWith('/') ? url.AbsolutePath : url.AbsolutePath + "/";
        address = new UriBuilder(url) { Path = path }.Uri;
        return null;
    }

    /// <summary>How an address is shown to the player: without the trailing '/'.</summary>
    public static string Shown(Uri address) => address.AbsoluteUri.TrimEnd('/');
}
