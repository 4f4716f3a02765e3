namespace Korvella.Game.Sharing;

/// <summary>
/// What the share sheet offers: a body text, optionally a file (a screenshot) or an address, a subject, the
/// file's type, and whether a chooser with its own title is shown.
/// </summary>
public sealed record ShareRequest(string Body, string FilePath, string Address, string Subject, string MimeType,
    bool Chooser, string ChooserTitle)
{
    /// <summary>The body with the address after it, as it goes to the clipboard.</summary>
    public string FullText => Address.Length == 0 ? Body : Body.TrimEnd() + "\n" + Address;

    /// <summary>The first web address in the body or the address, else the store link.</summary>
    public Uri Link
    {
        get
        {
            foreach (var word in (Body + " " + Address).Split((char[])[' ', '\n', '\t'],
                         StringSplitOptions.RemoveEmptyEntries))
            {
                if (Uri.TryCreate(word, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
                    return uri;
            }

            return new Uri(StoreLink.Address);
        }
    }
}
