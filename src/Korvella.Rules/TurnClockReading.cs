using System.Globalization;

namespace Korvella.Rules;

/// <summary>
/// One reading of the referee's turn clock, as the room sends it (event 183): the seat whose turn is timed,
/// the milliseconds left until the referee takes it out as of <see cref="SentAt"/>, how many of them are the
/// grace the referee adds beyond the turn, the turn's own length, and the server's clock when it was sent
/// (milliseconds since 1970, UTC). The text is those five numbers joined by ';'.
/// </summary>
public readonly record struct TurnClockReading(int Seat, long LeftMs, long GraceMs, long TurnMs, long SentAt)
{
    /// <summary>Longer than any turn the referee gives (it counts in minutes at most): a larger number is not read.</summary>
    public const long MaxMs = 24L * 60 * 60 * 1000;

    public string ToText() => string.Join(';', Seat.ToString(CultureInfo.InvariantCulture),
        LeftMs.ToString(CultureInfo.InvariantCulture), GraceMs.ToString(CultureInfo.InvariantCulture),
        TurnMs.ToString(CultureInfo.InvariantCulture), SentAt.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads a reading's text; false for anything else (a seat outside 0–3, negative or absurd times).</summary>
    public static bool TryRead(string? text, out TurnClockReading reading)
    {
        reading = default;
        var fields = text?.Split(';');
        if (fields is not { Length: >= 5 } || !TryNumber(fields[0], out var seat) || !TryNumber(fields[1], out var left)
            || !TryNumber(fields[2], out var grace) || !TryNumber(fields[3], out var turn)
            || !TryNumber(fields[4], out var sent))
            return false;
        if (seat > 3 || left > MaxMs || grace > MaxMs || turn is 0 or > MaxMs)
            return false;
        reading = new TurnClockReading((int)seat, left, grace, turn, sent);
        return true;
    }

    private static bool TryNumber(string field, out long value) =>
        long.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
