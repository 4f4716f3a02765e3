using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// Away seats in the match. The room says a seat's device dropped (SeatAway), and the match takes it at the same
/// point on every device and on the server's referee: at its place in the room's order, once this device's match
/// has applied every match event that arrived before it. The board plays no part in it: the match takes it
/// whatever the board is still showing. From there the match plays an away seat at once like a computer seat
/// (see <see cref="PlayComputerSeats"/>), and the board shows its turns after their think times.
/// The room also says when the seat's device is back (SeatBack), but that changes no turn by itself: the device
/// whose player holds the turn gives the seat back (ReturnSeat), so the give-back sits among that turn's events
/// in one order for everyone, however late each device hears the SeatBack.
/// </summary>
public sealed partial class TableController
{
    /// <summary>Away changes the room told, in order, each with the match events that arrived before it.</summary>
    private readonly List<AwayChange> _awayChanges = [];

    // Per sender: how many match events arrived from it in all.
    private readonly Dictionary<string, int> _arrivedFrom = new(StringComparer.Ordinal);

    // Ids of away seats whose devices the room says are back, waiting for this player's turn to give them back.
    private readonly HashSet<string> _returning = new(StringComparer.Ordinal);

    private readonly record struct AwayChange(MatchEvent Event, Dictionary<string, int> After);

    /// <summary>Away changes told by the room and not yet taken by the match.</summary>
    public int PendingAwayChanges => _awayChanges.Count;

    private void NoteArrival(string sender) =>
        _arrivedFrom[sender] = _arrivedFrom.GetValueOrDefault(sender) + 1;

    /// <summary>The room's SeatAway, for the match: waits its turn in the room's order.</summary>
    private void QueueAway(string text)
    {
        if (!AwaySeat.TryRead(text, out var id, out _))
            return;
        _returning.Remove(id);
        var seat = GetPlayerPosition(id);
        // This device's own seat is its player's while the device is here, whatever it hears.
        if (seat < 0 || seat == MyIndex)
            return;
        _awayChanges.Add(new AwayChange(MatchEvent.Away(seat),
            new Dictionary<string, int>(_arrivedFrom, StringComparer.Ordinal)));
        DrainInbox();
    }

    /// <summary>The room's SeatBack: the seat is given back in this player's turn, or in another's.</summary>
    private void NoteReturn(string text)
    {
        if (AwaySeat.TryRead(text, out var id, out _) && GetPlayerPosition(id) is var seat && seat >= 0
            && seat != MyIndex)
            _returning.Add(id);
        GiveSeatsBack();
    }

    /// <summary>
    /// In this player's own turn, gives back the away seats whose devices are back: applied here and sent, like
    /// the player's roll. Any other player's device that holds the turn does the same when the SeatBack finds it
    /// there; a give-back that another device already made changes nothing here.
    /// </summary>
    private void GiveSeatsBack()
    {
        // An away change still waiting may be the very seat's: the match gives back only what it has taken.
        if (_returning.Count == 0 || _awayChanges.Count > 0 || TableSession.Current.Match is not { IsOver: false } match
            || match.CurrentSeat != MyIndex || match.Current.PlayedByComputer)
            return;
        foreach (var id in _returning.ToList())
        {
            var seat = GetPlayerPosition(id);
            if (seat < 0 || !match.Seats[seat].Away)
            {
                _returning.Remove(id);
                continue;
            }

            var giveBack = MatchEvent.GiveBack(MyIndex, seat);
            if (!TrySendEvent((byte)SessionEventCode.ReturnSeat, id))
                return;
            _returning.Remove(id);
            var outcome = match.Apply(giveBack);
            if (outcome.Accepted)
                _decided.Enqueue(new DecidedEvent(giveBack, outcome, 0));
        }
    }

    /// <summary>A departure the room reported after an away change waits for it.</summary>
    private bool AwayChangesFirst => _awayChanges.Count > 0;

    /// <summary>
    /// Takes the first waiting away change once the match has applied what arrived before it, then plays the
    /// seats the computer plays from there; true if it took one.
    /// </summary>
    private bool ApplyAwayChanges()
    {
        if (_awayChanges.Count == 0 || _seats.Count == 0 || TableSession.Current.Match is not { } match)
            return false;
        var change = _awayChanges[0];
        if (change.After.Any(arrived => Taken(arrived.Key) < arrived.Value))
            return false;
        _awayChanges.RemoveAt(0);
        var seat = change.Event.Seat;
        if (seat >= _seats.Count || seat == MyIndex)
            return true;
        var outcome = match.Apply(change.Event);
        if (!outcome.Accepted)
        {
            App.Log.Warn($"The match refused {change.Event.Kind} of seat {seat}: {outcome.Refusal}");
            return true;
        }

        _decided.Enqueue(new DecidedEvent(change.Event, outcome, 0));
        PlayComputerSeats();
        return true;
    }

    /// <summary>Match events of the sender that left its queue here (applied or dropped).</summary>
    private int Taken(string sender) =>
        _arrivedFrom.GetValueOrDefault(sender) - (_inbox.TryGetValue(sender, out var queue) ? queue.Count : 0);
}
