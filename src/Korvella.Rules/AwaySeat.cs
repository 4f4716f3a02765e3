using System.Globalization;

namespace Korvella.Rules;

/// <summary>
/// The content of <see cref="SessionEventCode.SeatAway"/> and <see cref="SessionEventCode.SeatBack"/>: the
/// seat's account id and the whole seconds of its grace left, as "id;seconds".
/// </summary>
public static class AwaySeat
{
    public static string Write(string accountId, int secondsLeft) =>
        accountId + ";" + Math.Max(0, secondsLeft).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the content back; false for a text that is not one (no id, or no whole seconds).</summary>
    public static bool TryRead(string? text, out string accountId, out int secondsLeft)
    {
        accountId = "";
        secondsLeft = 0;
        var split = text?.LastIndexOf(';') ?? -1;
        if (split <= 0 || !int.TryParse(text.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture,
                out secondsLeft))
            return false;
        accountId = text![..split];
        return true;
    }
}
