using System.Globalization;

namespace Korvella.Rules;

/// <summary>
/// The texts the match events carry: fields joined by ';', numbers as plain decimal digits. Readers
/// refuse a text with too few fields or a number field that is not digits; extra fields are ignored.
/// </summary>
public static class MatchPayloads
{
    public static string DiceRoll(int value, int seat) => Join(value, seat);

    public static bool TryReadDiceRoll(string text, out int value, out int seat)
    {
        seat = 0;
        return TryFields(text, 2, out var f) & TryNumber(f, 0, out value) & TryNumber(f, 1, out seat)
               && value is >= 1 and <= 6;
    }

    /// <summary>
    /// A roll the device asks the server to draw at a fair-dice table: value 0, the seat, the device's nonce.
    /// </summary>
    public static string FairRollRequest(int seat, string nonce) => Join(0, seat) + ";" + nonce;

    public static bool TryReadFairRollRequest(string text, out int seat, out string nonce)
    {
        seat = 0;
        nonce = "";
        if (!(TryFields(text, 3, out var f) & TryNumber(f, 0, out var value) & TryNumber(f, 1, out seat))
            || value != 0 || !FairDice.IsNonce(f[2]))
            return false;
        nonce = f[2];
        return true;
    }

    /// <summary>
    /// The server's drawn roll: a DiceRoll ("value;seat") that also carries the roll's number and the
    /// nonce it was drawn with, so devices can check it once the secret is revealed.
    /// </summary>
    public static string FairRoll(int value, int seat, int index, string nonce) =>
        Join(value, seat, index) + ";" + nonce;

    public static bool TryReadFairRoll(string text, out FairRoll roll)
    {
        roll = default;
        if (!(TryFields(text, 4, out var f) & TryNumber(f, 0, out var value) & TryNumber(f, 1, out var seat)
                & TryNumber(f, 2, out var index)) || value is < 1 or > 6 || !FairDice.IsNonce(f[3]))
            return false;
        roll = new FairRoll(index, seat, f[3], value);
        return true;
    }

    public static string PawnMove(int pawnIndex, int seat, int steps) => Join(pawnIndex, seat, steps);

    public static bool TryReadPawnMove(string text, out int pawnIndex, out int seat, out int steps)
    {
        seat = steps = 0;
        return TryFields(text, 3, out var f) & TryNumber(f, 0, out pawnIndex) & TryNumber(f, 1, out seat)
               & TryNumber(f, 2, out steps) && pawnIndex is >= 0 and <= 3 && steps is >= 1 and <= 6;
    }

    public static string PawnRemove(int seat, int pawnIndex) => Join(seat, pawnIndex);

    public static bool TryReadPawnRemove(string text, out int seat, out int pawnIndex)
    {
        pawnIndex = 0;
        return TryFields(text, 2, out var f) & TryNumber(f, 0, out seat) & TryNumber(f, 1, out pawnIndex)
               && pawnIndex is >= 0 and <= 3;
    }

    /// <summary>A chat phrase or an emoji number with the sender's id.</summary>
    public static string Message(string content, string senderId) => content + ";" + senderId;

    public static bool TryReadMessage(string text, out string content, out string senderId)
    {
        content = senderId = "";
        if (!TryFields(text, 2, out var f))
            return false;
        content = f[0];
        senderId = f[1];
        return true;
    }

    public static bool TryReadEmoji(string text, out int emoji, out string senderId)
    {
        emoji = 0;
        return TryReadMessage(text, out var number, out senderId)
               && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out emoji);
    }

    public static string AddFriend(string senderId, string senderName, string targetId) =>
        senderId + ";" + senderName + ";" + targetId;

    public static bool TryReadAddFriend(string text, out string senderId, out string senderName, out string targetId)
    {
        senderId = senderName = targetId = "";
        if (!TryFields(text, 3, out var f))
            return false;
        (senderId, senderName, targetId) = (f[0], f[1], f[2]);
        return true;
    }

    private static string Join(params int[] numbers) =>
        string.Join(';', numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    private static bool TryFields(string? text, int needed, out string[] fields)
    {
        fields = text?.Split(';') ?? [];
        return fields.Length >= needed;
    }

    private static bool TryNumber(string[] fields, int index, out int value)
    {
        value = 0;
        return index < fields.Length
               && int.TryParse(fields[index], NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
