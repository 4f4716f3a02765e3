namespace Korvella.Rules.Match;

// Away seats: while a seat's device is gone, the computer plays the seat from the shared script.
public sealed partial class MatchState
{
    /// <summary>
    /// The seat's device dropped. From here the seat is played like a computer seat; taken over at the start
    /// of a roll, it reads the script's next place as a computer seat's turn does when it begins. A seat that
    /// is away already, or no longer plays, changes nothing (a placed seat still holding the turn is taken
    /// over, so that the computer hands the turn on).
    /// </summary>
    private string? ApplyAway(MatchEvent e, List<MatchChange> changes)
    {
        var seat = _seats[e.Seat];
        if (seat.IsBot)
            return "a computer seat is never away";
        var holdsTurn = e.Seat == CurrentSeat && Phase == TurnPhase.Passing;
        if (seat.Away || IsOver || seat.Left || (seat.Place > 0 && !holdsTurn))
            return null;
        seat.Away = true;
        changes.Add(new MatchChange(MatchChangeKind.SeatAway, e.Seat));
        if (e.Seat == CurrentSeat && Phase == TurnPhase.Rolling)
            BotCursor++;
        return null;
    }

    /// <summary>The seat's device came back: its player plays the seat again from where it stands.</summary>
    private string? ApplyBack(MatchEvent e, List<MatchChange> changes)
    {
        var seat = _seats[e.Seat];
        if (!seat.Away)
            return null;
        seat.Away = false;
        changes.Add(new MatchChange(MatchChangeKind.SeatBack, e.Seat));
        return null;
    }

    /// <summary>
    /// The seat holding the turn gives an away seat back to its player, whose device came back. Only the seat
    /// that holds the turn may, and only while its own player plays it: it is the one seat sending turn events,
    /// so the give-back takes the same place among them on every device and on the referee. A seat that is
    /// not away (given back already, or gone) changes nothing.
    /// </summary>
    private string? ApplyGiveBack(MatchEvent e, List<MatchChange> changes)
    {
        if (TurnCheck(e) is { } wrong)
            return wrong;
        if (Current.PlayedByComputer)
            return "the computer plays the seat holding the turn";
        if (e.Value < 0 || e.Value >= _seats.Count || e.Value == e.Seat)
            return $"there is no other seat {e.Value}";
        return ApplyBack(MatchEvent.Back(e.Value), changes);
    }

    /// <summary>
    /// The computer is playing the turn under way (a computer seat's, or an away seat's): a device that shows
    /// it on its timers has not yet reached the point where a human acts next.
    /// </summary>
    public bool ComputerTurnUnderway => !IsOver && Current.PlayedByComputer;
}
