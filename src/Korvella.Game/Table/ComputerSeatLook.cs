using System.Globalization;

namespace Korvella.Game.Table;

/// <summary>
/// The name and picture a computer seat shows. Every device at the table works them out from what the
/// room already gives all of them alike, the computer seats' script (room property "bt") and the seat's
/// id ("_BOT" and its slot), so friends at one table see the same player in the same seat. Two computer
/// seats of one table never share a name or a picture.
/// </summary>
public sealed record ComputerSeatLook(string Name, int Picture)
{
    /// <summary>The names computer seats go by.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Mira", "Tomas", "Lena", "Jonas", "Ines", "Mateo", "Sofia", "Emil", "Nora", "Luca",
        "Elif", "Aaron", "Yara", "Felix", "Amara", "Hugo", "Lina", "Oskar", "Zoe", "Rafael",
        "Maya", "Nils", "Clara", "Idris", "Anouk", "Leo", "Hana", "Milan", "Alba", "Teo",
    ];

    /// <summary>
    /// The look of computer seat <paramref name="seatId"/> at a table whose script's dice are
    /// <paramref name="scriptDice"/>; its picture is one of the first <paramref name="pictures"/> − 1 built-in
    /// avatars (the last one is never a computer seat's).
    /// </summary>
    public static ComputerSeatLook Of(IReadOnlyList<int> scriptDice, string seatId, int pictures)
    {
        var table = Fingerprint(scriptDice);
        var slot = Slot(seatId);
        var name = Names[Pick(table, Names.Count, slot)];
        var picture = pictures > 1 ? Pick(table ^ 0x9E3779B9u, pictures - 1, slot) : 0;
        return new ComputerSeatLook(name, picture);
    }

    /// <summary>The <paramref name="slot"/>-th of <paramref name="count"/> choices in the table's own order.</summary>
    private static int Pick(uint table, int count, int slot)
    {
        var order = Enumerable.Range(0, count).OrderBy(i => Mix(table, (uint)i)).ThenBy(i => i).ToList();
        return order[slot % count];
    }

    /// <summary>The seat's slot, the digits after "_BOT"; another id is spread over the slots by its text.</summary>
    private static int Slot(string seatId)
    {
        var at = seatId.LastIndexOf("_BOT", StringComparison.Ordinal);
        if (at >= 0 && int.TryParse(seatId.AsSpan(at + 4), NumberStyles.None, CultureInfo.InvariantCulture,
                out var slot))
            return slot;
        var hash = 2166136261u;
        foreach (var c in seatId)
            hash = (hash ^ c) * 16777619u;
        return (int)(hash % 1024);
    }

    private static uint Fingerprint(IReadOnlyList<int> dice)
    {
        var hash = 2166136261u;
        foreach (var value in dice)
            hash = (hash ^ (uint)value) * 16777619u;
        return hash;
    }

    private static uint Mix(uint table, uint index)
    {
        var x = table ^ (index * 0x85EBCA6Bu);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
