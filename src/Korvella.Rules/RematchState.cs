using System.Globalization;

namespace Korvella.Rules;

/// <summary>
/// The rematch of a finished match as the room tells it (event <see cref="SessionEventCode.RematchOffer"/>): the
/// account ids of the seats that may accept, those that have, and the milliseconds left until it lapses as of
/// sending (0 while nobody has accepted: the clock starts with the first accept). The text is
/// "LEFT;SEAT,SEAT;ACCEPTED,ACCEPTED".
/// </summary>
public sealed record RematchState(IReadOnlyList<string> Seats, IReadOnlyList<string> Accepted, long LeftMs)
{
    /// <summary>The reason of a rematch that is off because a seat left the room (or closed the finish window).</summary>
    public const string LeftReason = "left";

    /// <summary>The reason of a rematch that is off because its time ran out.</summary>
    public const string ExpiredReason = "expired";

    /// <summary>Longer than any rematch clock: a larger number is not read.</summary>
    private const long MaxMs = 10 * 60 * 1000;

    public string ToText() => LeftMs.ToString(CultureInfo.InvariantCulture) + ";" + string.Join(',', Seats) + ";"
                              + string.Join(',', Accepted);

    /// <summary>
    /// Reads the text back; false for anything else: fewer than two seats or more than four, an accepted id that
    /// is no seat, a negative or absurd time.
    /// </summary>
    public static bool TryRead(string? text, out RematchState state)
    {
        state = new RematchState([], [], 0);
        var fields = text?.Split(';');
        if (fields is not { Length: 3 }
            || !long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var left) || left > MaxMs)
            return false;
        var seats = Ids(fields[1]);
        var accepted = Ids(fields[2]);
        if (seats.Count is < 2 or > 4 || seats.Distinct().Count() != seats.Count
            || accepted.Distinct().Count() != accepted.Count || !accepted.All(seats.Contains))
            return false;
        state = new RematchState(seats, accepted, left);
        return true;
    }

    /// <summary>The content of <see cref="SessionEventCode.RematchOff"/>: "REASON;ID" (the seat that left, or empty).</summary>
    public static string OffText(string reason, string accountId = "") => reason + ";" + accountId;

    /// <summary>Reads an off notice; false for a reason it does not know.</summary>
    public static bool TryReadOff(string? text, out string reason, out string accountId)
    {
        reason = accountId = "";
        var split = text?.IndexOf(';') ?? -1;
        if (split < 0)
            return false;
        reason = text![..split];
        accountId = text[(split + 1)..];
        return reason is LeftReason or ExpiredReason;
    }

    private static List<string> Ids(string field) =>
        field.Length == 0 ? [] : [.. field.Split(',')];
}
