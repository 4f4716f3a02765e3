using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// Away seats in the match: the room says a seat's device dropped (SeatAway) or came back (SeatBack), and the
/// match takes it at the same point on every device and on the server's referee: at its place in the room's
/// order, once this device's match has applied every match event that arrived before it. The board plays no
/// part in it: the match takes it whatever the board is still showing. From there the match plays an away seat
/// at once like a computer seat (see <see cref="PlayComputerSeats"/>), and the board shows its turns after
/// their think times.
/// </summary>
public sealed partial class TableController
{
    /// <summary>Away and back changes the room told, in order, each with the match events that arrived before it.</summary>
    private readonly List<AwayChange> _awayChanges = [];

    // Per sender: how many match events arrived from it in all.
    private readonly Dictionary<string, int> _arrivedFrom = new(StringComparer.Ordinal);

    private readonly record struct AwayChange(MatchEvent Event, Dictionary<string, int> After);

    /// <summary>Away or back changes told by the room and not yet taken by the match.</summary>
    public int PendingAwayChanges => _awayChanges.Count;

    private void NoteArrival(string sender) =>
        _arrivedFrom[sender] = _arrivedFrom.GetValueOrDefault(sender) + 1;

    /// <summary>The room's SeatAway or SeatBack, for the match: waits its turn in the room's order.</summary>
    private void QueueAwayChange(bool away, string text)
    {
        if (!AwaySeat.TryRead(text, out var id, out _))
            return;
        var seat = GetPlayerPosition(id);
        // This device's own seat is its player's while the device is here, whatever it hears.
        if (seat < 0 || seat == MyIndex)
            return;
        _awayChanges.Add(new AwayChange(away ? MatchEvent.Away(seat) : MatchEvent.Back(seat),
            new Dictionary<string, int>(_arrivedFrom, StringComparer.Ordinal)));
        DrainInbox();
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
        var seat = change.Event.Seat;
        // An away seat's own events wait for its SeatBack, so a SeatBack does not wait for them.
        var own = change.Event.Kind == MatchEventKind.SeatBack && seat < _seats.Count ? _seats[seat].Id : null;
        if (change.After.Any(arrived => arrived.Key != own && Taken(arrived.Key) < arrived.Value))
            return false;
        _awayChanges.RemoveAt(0);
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
