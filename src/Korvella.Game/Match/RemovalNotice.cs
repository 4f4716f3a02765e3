using Korvella.Engine;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Match;

/// <summary>What the menu tells a player whose seat the room let go mid-match.</summary>
public static class RemovalNotice
{
    public const string TurnRanOutMessage = "You did not play within the turn time, so the table went on without you.";

    /// <summary>The longest server message shown.</summary>
    public const int MessageLimit = 200;

    public static string TitleOf(RoomRemoval removal) => removal switch
    {
        { TurnRanOut: true } => TableController.TurnRanOutTitle,
        { TakenOver: true } => "Playing on another device",
        { NotEnoughCoins: true } => "Not enough coins",
        _ => "You left the table",
    };

    public static string MessageOf(RoomRemoval removal) => removal.TurnRanOut
        ? TurnRanOutMessage
        : PrintableText.Clean(removal.Message, MessageLimit);
}
