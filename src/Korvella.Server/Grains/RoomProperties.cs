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

    public static bool HasFairDice(IReadOnlyDictionary<string, PropertyValue> properties) =>
        properties.TryGetValue(FairDice, out var fd) && fd is { Kind: WireValueKind.Integer, Integer: 1 };
}
