using Korvella.Protocol;
using Korvella.Rules;

namespace Korvella.Server.Realtime;

/// <summary>
/// What a room checks of a member's event by its code before relaying it: codes only the room itself
/// sends, the start events only the master client sends, and chat, which the room budgets per member.
/// </summary>
public static class MemberEvents
{
    /// <summary>The room's own events (member number 0): a device never sends one.</summary>
    public static bool IsRoomOwn(byte code) => code is (byte)SessionEventCode.DiceSeal
        or (byte)SessionEventCode.DiceReveal or (byte)SessionEventCode.MatchResume
        or (byte)SessionEventCode.SeatAway or (byte)SessionEventCode.SeatBack
        or (byte)SessionEventCode.TurnClock or (byte)SessionEventCode.RematchOffer
        or (byte)SessionEventCode.RematchRoom or (byte)SessionEventCode.RematchOff
        or (byte)SessionEventCode.WatchStart or (byte)SessionEventCode.WatchedTurns
        or (byte)SessionEventCode.WatcherCount;

    /// <summary>The starts of a match or of its computer seats: devices act on them only from the master.</summary>
    public static bool IsStart(byte code) => code is (byte)SessionEventCode.StartGame
        or (byte)SessionEventCode.BeginPrivateGame or (byte)SessionEventCode.StartWithBots;

    public static bool IsChat(byte code) => code is (byte)SessionEventCode.SendChatMessage
        or (byte)SessionEventCode.SendChatEmojiMessage;

    /// <summary>
    /// A chat event's content as the game sends one: a phrase or an emoji number with the sender's id, as
    /// text of at most <paramref name="maxLength"/> characters (or a bare number, or nothing).
    /// </summary>
    public static bool FitsChat(WireValue content, int maxLength) =>
        content.Kind != WireValueKind.Text || content.Text!.Length <= maxLength;
}
