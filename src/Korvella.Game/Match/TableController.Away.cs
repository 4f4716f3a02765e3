using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// Away seats in the match: the room says a seat's device dropped (SeatAway) or came back (SeatBack), and the
/// match takes it at the same point on every device and on the server's referee. The referee takes it where the
/// room sends it, with every computer turn before it already played; a device takes it once it has applied every
/// match event that arrived before it and has shown the computer turns those lead to, so that it stands where a
/// human acts next. While its seat is away, the computer plays it here on the computer seats' timers.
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

    /// <summary>
    /// A departure the room reported after an away change waits for it; and like it, a departure waits until the
    /// computer turns under way are shown (the referee took it where a human had the turn).
    /// </summary>
    private bool AwayChangesFirst(MatchState match) =>
        _awayChanges.Count > 0 || (match.ComputerTurnUnderway && match.CurrentSeat != MyIndex);

    /// <summary>Takes the first waiting away change when the match stands where the room told it; true if it did.</summary>
    private bool ApplyAwayChanges()
    {
        if (_awayChanges.Count == 0 || _seats.Count == 0 || TableSession.Current.Match is not { } match
            || (Board?.IsBusy ?? false) || (match.ComputerTurnUnderway && match.CurrentSeat != MyIndex))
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

        if (outcome.Changes.Any(c => c.Kind == MatchChangeKind.SeatAway) && seat == match.CurrentSeat)
            PlayTakenOverTurn(match);
        return true;
    }

    /// <summary>Match events of the sender that left its queue here (applied or dropped).</summary>
    private int Taken(string sender) =>
        _arrivedFrom.GetValueOrDefault(sender) - (_inbox.TryGetValue(sender, out var queue) ? queue.Count : 0);

    /// <summary>The computer takes over the turn of a seat that just went away, from where the turn stands.</summary>
    private void PlayTakenOverTurn(MatchState match)
    {
        if (!AllPlayersReady || FinishWindowActive || match.IsOver)
            return;
        var die = _seats[match.CurrentSeat].Dice?.GetComponent<GameDiceController>();
        switch (match.Phase)
        {
            case TurnPhase.Rolling:
                SetTurn();
                break;
            case TurnPhase.Moving:
                die?.DisableShot();
                Board?.HighlightPawnsToMove(0, match.Roll);
                break;
            default:
                die?.DisableShot();
                Board?.CheckTurnDelay();
                break;
        }
    }
}
