using Korvella.Protocol;

namespace Korvella.Server.Grains;

/// <summary>The room properties the server reads: the ones a match is built from, and the fair-dice switch.</summary>
public static class RoomProperties
{
    public const string MatchingKey = "m";
    public const string BotScript = "bt";
    public const string FirstPlayer = "fp";

    /// <summary>Integer: the rules variant of a private room (the value of the game's variant).</summary>
    public const string PrivateMode = "md";

    /// <summary>Integer 1: the table's rolls are drawn on the server (commit and reveal).</summary>
    public const string FairDice = "fd";

    /// <summary>Integer: the entry fee of a private room (a listed table's fee is in its matching key).</summary>
    public const string PrivateFee = "pc";

    /// <summary>
    /// The coins each human seat stakes: the table's fee when it is one the game offers and the table's rolls
    /// are drawn on the server; else 0, and the match is played for nothing (no honest game makes such a room,
    /// and rolls a device reports itself are no ground for paying prizes).
    /// </summary>
    public static long Stake(IReadOnlyDictionary<string, PropertyValue> properties, bool privateRoom)
    {
        if (!HasFairDice(properties))
            return 0;
        long fee = 0;
        if (privateRoom)
        {
            if (properties.TryGetValue(PrivateFee, out var pc) && pc.Kind == WireValueKind.Integer)
                fee = pc.Integer;
        }
        else if (properties.TryGetValue(MatchingKey, out var key)
                 && Korvella.Rules.MatchingKey.TryRead(key.Text, out _, out _, out var keyFee))
        {
            fee = keyFee;
        }

        return Korvella.Rules.TableFees.IsOffered(fee) ? fee : 0;
    }

    public static bool HasFairDice(IReadOnlyDictionary<string, PropertyValue> properties) =>
        properties.TryGetValue(FairDice, out var fd) && fd is { Kind: WireValueKind.Integer, Integer: 1 };
}
