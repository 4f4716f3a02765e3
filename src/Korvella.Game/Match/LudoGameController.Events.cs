using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Match;

public sealed partial class LudoGameController
{
    // The last roll received from another device, waiting for its pawn move; cleared when a turn starts.
    private (int Seat, int Value)? _rollToMove;

    /// <summary>
    /// Decides what to do with a board event (DiceRoll, PawnMove, PawnRemove) at the head of the
    /// HUD's inbox: drop it when its payload, seat, pawn, sender or move is wrong; let it wait while
    /// its seat's turn has not begun on this device or the board is still busy; else apply it.
    /// </summary>
    internal InboxVerdict Handle(RoomEvent e, bool apply)
    {
        // This screen's own seat list: until the seats are set up, events wait.
        var seats = gUIController?.playerObjects;
        if (seats == null || seats.Count == 0)
            return InboxVerdict.Wait;
        if (!e.Content.TryGetText(out var text))
            return InboxVerdict.Drop;
        switch ((EnumGame)e.Code)
        {
            case EnumGame.DiceRoll:
            {
                if (!MatchPayloads.TryReadDiceRoll(text, out var value, out var seat) || !IsSeatOf(seats, seat, e))
                    return InboxVerdict.Drop;
                if (!IsCurrent(seats, seat) || IsBusy)
                    return InboxVerdict.Wait;
                if (!apply)
                    return InboxVerdict.Apply;
                // The turn marker stops with the roll here as on the rolling device.
                GameGUIController.stopBlink = true;
                gUIController?.PauseTimers();
                steps = value;
                _rollToMove = (seat, value);
                seats[seat].dice?.GetComponent<GameDiceController>()?.RollDiceStart(value);
                return InboxVerdict.Apply;
            }
            case EnumGame.PawnMove:
            {
                if (!MatchPayloads.TryReadPawnMove(text, out var pawnIndex, out var seat, out var sent)
                    || !IsSeatOf(seats, seat, e) || PawnOf(seats[seat], pawnIndex) is not { } pawn)
                    return InboxVerdict.Drop;
                if (!IsCurrent(seats, seat) || IsBusy)
                    return InboxVerdict.Wait;
                // A move answers the seat's last roll, once: no move without a roll, none by another count.
                if (_rollToMove != (seat, sent))
                {
                    App.Log.Warn($"PawnMove of seat {seat} by {sent} does not answer a roll of that seat; dropped.");
                    return InboxVerdict.Drop;
                }

                // Only a move the rules allow here is replayed: a bad one would walk off the path.
                if (!pawn.CanMoveQuietly(sent))
                {
                    App.Log.Warn($"PawnMove of pawn {pawnIndex} of seat {seat} by {sent} is not a legal move here.");
                    return InboxVerdict.Drop;
                }

                if (!apply)
                    return InboxVerdict.Apply;
                steps = sent;
                _rollToMove = null;
                pawn.MakeMovePC();
                return InboxVerdict.Apply;
            }
            case EnumGame.PawnRemove:
            {
                if (!MatchPayloads.TryReadPawnRemove(text, out var seat, out var pawnIndex)
                    || !IsSeatOf(seats, seat, e) || PawnOf(seats[seat], pawnIndex) is not { } pawn)
                    return InboxVerdict.Drop;
                if (IsBusy)
                    return InboxVerdict.Wait;
                if (apply)
                    pawn.SendBackToBase();
                return InboxVerdict.Apply;
            }
            default:
                return InboxVerdict.Drop;
        }
    }

    // The sender must be the member whose nickname is the named seat's id.
    private static bool IsSeatOf(List<PlayerObject> seats, int seat, RoomEvent e) =>
        seat >= 0 && seat < seats.Count && seats[seat].id == e.SenderNickname;

    private static bool IsCurrent(List<PlayerObject> seats, int seat) =>
        GameManager.Instance.currentPlayer == seats[seat];

    private static LudoPawnController? PawnOf(PlayerObject seat, int index) =>
        index >= 0 && index < seat.pawns.Length ? seat.pawns[index].GetComponent<LudoPawnController>() : null;
}
