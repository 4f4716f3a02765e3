using System.Globalization;
using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// What the connection-lost dialog says about a failed login (or social link, or realtime token): a server
/// that could not be reached gets the connection text, a server that answered with a refusal gets its reason,
/// the wait it asked for included. Pure: the dialog shows what this decides.
/// </summary>
public static class ServerRefusal
{
    public const string ConnectionTitle = "No connection";

    public const string ConnectionText =
        "Korvella cannot reach the game server. Check your connection and try again.";

    public const string BusyTitle = "Server busy";

    public const string RefusedTitle = "Not let in";

    public const string CannotSaveTitle = "Server cannot save";

    /// <summary>The longest server message shown; a longer one is cut.</summary>
    public const int MaxMessageLength = 160;

    /// <summary>The dialog's title and text for <paramref name="error"/>.</summary>
    public static (string Title, string Text) Describe(BackendError error)
    {
        if (error.Status is not { } status)
        {
            return error.Code == BackendErrorCodes.InvalidResponse
                ? (RefusedTitle, "The game server gave an answer Korvella cannot read. Try again later.")
                : (ConnectionTitle, ConnectionText);
        }

        if (status == 429)
        {
            return (BusyTitle, "The server is busy: too many logins from this address. Try again " +
                               When(error.RetryAfter) + ".");
        }

        // The server answers but its storage does not (a full disk, its database gone): nothing was lost.
        if (error.Code == BackendErrorCodes.StorageUnavailable)
            return (CannotSaveTitle, "The server cannot save right now. Try again " + When(error.RetryAfter) + ".");

        var reason = Sentence(error.Message);
        return status >= 500
            ? (RefusedTitle, "The game server has a problem: " + reason + " Try again in a while.")
            : (RefusedTitle, "The game server refused: " + reason);
    }

    /// <summary>"in a minute" when the server named no wait, else the wait it named, rounded up.</summary>
    public static string When(TimeSpan? wait)
    {
        if (wait is not { } time)
            return "in a minute";
        var seconds = (int)Math.Ceiling(time.TotalSeconds);
        if (seconds <= 1)
            return "now";
        if (seconds < 60)
            return "in " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        var minutes = (int)Math.Ceiling(seconds / 60.0);
        if (minutes == 1)
            return "in a minute";
        if (minutes < 120)
            return "in " + minutes.ToString(CultureInfo.InvariantCulture) + " minutes";
        var hours = (int)Math.Ceiling(minutes / 60.0);
        return "in " + hours.ToString(CultureInfo.InvariantCulture) + " hours";
    }

    /// <summary>The server's message on one line, cut to a readable length, ending with a full stop.</summary>
    private static string Sentence(string? message)
    {
        var text = PrintableText.Clean(message, MaxMessageLength).Trim();
        if (text.Length == 0)
            text = "no reason given";
        return text.EndsWith('.') || text.EndsWith('!') || text.EndsWith('?') || text.EndsWith('…') ? text : text + ".";
    }
}
