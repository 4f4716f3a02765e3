using Korvella.Engine;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>Match events one sender may have waiting; beyond that its newest are dropped.</summary>
    public const int InboxLimitPerSender = 64;

    // Per sender, in arrival order: one sender's early event never holds up another's.
    private readonly Dictionary<string, List<RoomEvent>> _inbox = new(StringComparer.Ordinal);
    private readonly List<int> _departures = [];

    /// <summary>Events received and not yet applied or dropped.</summary>
    public int PendingEvents => _inbox.Values.Sum(q => q.Count);

    /// <summary>Events dropped because they were wrong (bad payload, wrong sender, refused by the match).</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>
    /// The room's event callback. Chat, emoji and friend requests show at once. The events that change
    /// the match (dice, moves, removals, turn changes, placements) wait in their sender's queue until
    /// the board has settled and the match can judge them: an event of a seat whose turn has not come
    /// on this device yet waits; one that does not fit the seat's turn is refused, the same way on
    /// every device.
    /// </summary>
    private void OnEvent(RoomEvent e)
    {
        // Member number 0 is the room itself: the server's referee. No device can send as it.
        if (e.SenderNumber == 0)
        {
            OnRefereeEvent(e);
            return;
        }

        if (e.Code == (byte)BoardEventCode.DiceRoll && e.Content.TryGetText(out var roll))
            NoteFairRoll(roll);
        switch (e.Code)
        {
            case var code when RoomEventDecoder.IsMatchCode(code):
                Enqueue(e);
                break;
            case (byte)SessionEventCode.SendChatMessage when e.Content.TryGetText(out var text):
                ReceiveChat(e, text);
                break;
            case (byte)SessionEventCode.SendChatEmojiMessage when e.Content.TryGetText(out var text):
                ReceiveEmoji(e, text);
                break;
            case (byte)SessionEventCode.AddFriend when e.Content.TryGetText(out var text):
                ReceiveAddFriend(e, text);
                break;
        }
    }

    private void Enqueue(RoomEvent e)
    {
        NoteArrival(e.SenderNickname);
        if (!_inbox.TryGetValue(e.SenderNickname, out var queue))
            _inbox[e.SenderNickname] = queue = [];
        if (queue.Count >= InboxLimitPerSender)
        {
            Drop(e, "too many events waiting from this sender");
            return;
        }

        queue.Add(e);
        DrainInbox();
    }

    private void DrainInbox()
    {
        var progress = true;
        while (progress)
        {
            progress = false;
            foreach (var queue in _inbox.Values)
            {
                while (queue.Count > 0)
                {
                    var verdict = Judge(queue[0]);
                    if (verdict == InboxVerdict.Wait)
                        break;
                    queue.RemoveAt(0);
                    progress = true;
                }
            }

            progress |= ApplyAwayChanges();
            progress |= ApplyDepartures();
        }
    }

    private InboxVerdict Judge(RoomEvent e)
    {
        if (_seats.Count == 0 || TableSession.Current.Match is not { } match)
            return InboxVerdict.Wait;
        if (Read(e) is not { } me)
        {
            Drop(e, "malformed, or not about the sender's own seat");
            return InboxVerdict.Drop;
        }

        if (Board?.IsBusy ?? false)
            return InboxVerdict.Wait;
        // An away seat's own events come after its SeatBack: the computer plays it here until then.
        if (match.IsNotYet(me.Seat, me.Kind) || match.Seats[me.Seat].Away)
            return InboxVerdict.Wait;
        var outcome = match.Apply(me);
        if (!outcome.Accepted)
        {
            Drop(e, outcome.Refusal!);
            return InboxVerdict.Drop;
        }

        Show(me, outcome);
        return InboxVerdict.Apply;
    }

    /// <summary>The match event a room event stands for, when it is well formed and about the sender's own seat.</summary>
    private MatchEvent? Read(RoomEvent e)
    {
        var read = RoomEventDecoder.Decode(e.Code, e.Content.TryGetInteger(out var integer) ? integer : null,
            e.Content.TryGetText(out var text) ? text : null, e.SenderNickname, [.. _seats.Select(p => p.Id)]);
        return read.Accepted ? read.Event : null;
    }

    private void Show(MatchEvent e, MatchOutcome outcome)
    {
        switch (e.Kind)
        {
            case MatchEventKind.DiceRolled:
                // The turn marker stops with the roll here as on the rolling device.
                stopBlink = true;
                PauseTimers();
                Board?.NoteRoll(e.Value);
                _seats[e.Seat].Dice?.GetComponent<GameDiceController>()?.RollDiceStart(e.Value);
                break;
            case MatchEventKind.PawnMoved:
                Board?.ShowMove(outcome, localOrBot: false);
                break;
            default:
                ShowOutcome(outcome);
                break;
        }
    }

    /// <summary>
    /// A departure takes effect in the match once the leaver's events that arrived before it are
    /// applied (its queue is empty, or holds only events of a turn that will never come).
    /// </summary>
    private bool ApplyDepartures()
    {
        if (_departures.Count == 0 || TableSession.Current.Match is not { } match || (Board?.IsBusy ?? false)
            || AwayChangesFirst(match))
            return false;
        var applied = false;
        foreach (var seat in _departures.ToList())
        {
            if (_inbox.TryGetValue(_seats[seat].Id, out var queue) && queue.Count > 0
                && !(Read(queue[0]) is { } head && match.IsNotYet(head.Seat, head.Kind)))
                continue;
            _departures.Remove(seat);
            queue?.Clear();
            ShowOutcome(match.Apply(MatchEvent.Left(seat)));
            applied = true;
        }

        return applied;
    }

    private void Drop(RoomEvent e, string reason)
    {
        DroppedEvents++;
        App.Log.Warn($"Match event {e.Code} from {PrintableText.Clean(e.SenderNickname, NameLimit)} dropped: {reason}");
    }
}
