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

    // What the match decided from other devices' events and for the computer seats, in the order it
    // decided it, waiting for the board to show what it shows before. The match never waits for the
    // board: only these views do.
    private readonly Queue<DecidedEvent> _decided = new();

    // How long the head of _decided has waited for its think time on a settled board.
    private float _thought;

    /// <summary>Events received and not yet applied or dropped.</summary>
    public int PendingEvents => _inbox.Values.Sum(q => q.Count);

    /// <summary>
    /// Events the match has applied (received ones and the computer seats') whose outcome the board has
    /// not begun to show yet.
    /// </summary>
    public int PendingShows => _decided.Count;

    /// <summary>Events dropped because they were wrong (bad payload, wrong sender, refused by the match).</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>
    /// The room's event callback. Chat, emoji and friend requests show at once. The events that change
    /// the match (dice, moves, removals, turn changes, placements) are judged by the match as they
    /// arrive, whatever the board is still showing: an event of a seat whose turn has not come on this
    /// device yet waits in its sender's queue; one that does not fit the seat's turn is refused, the
    /// same way on every device. The board shows what was decided afterwards, one outcome after another.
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
        JudgeInbox();
        ShowDecided();
    }

    private void JudgeInbox()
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

        // An away seat's own events come after its SeatBack: the computer plays it in the match until then.
        if (match.IsNotYet(me.Seat, me.Kind) || match.Seats[me.Seat].Away)
            return InboxVerdict.Wait;
        var outcome = match.Apply(me);
        if (!outcome.Accepted)
        {
            Drop(e, outcome.Refusal!);
            return InboxVerdict.Drop;
        }

        _decided.Enqueue(new DecidedEvent(me, outcome, 0));
        Board?.NoteApplied(me);
        PlayComputerSeats();
        return InboxVerdict.Apply;
    }

    /// <summary>
    /// Shows the decided outcomes in order once the turns have begun, each once the board has settled
    /// from the one before and a computer seat's think time has gone by.
    /// </summary>
    private void ShowDecided()
    {
        while (AllPlayersReady && _decided.TryPeek(out var next) && !(Board?.IsBusy ?? false)
               && _thought >= next.Think)
        {
            _decided.Dequeue();
            _thought = 0;
            Show(next.Event, next.Outcome);
        }
    }

    /// <summary>A frame has gone by: the decision at the head waits out its think time on a settled board.</summary>
    private void Think(float deltaTime)
    {
        if (AllPlayersReady && _decided.TryPeek(out var next) && _thought < next.Think && !(Board?.IsBusy ?? false))
            _thought += deltaTime;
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
                Board?.ShowMove(outcome, local: false);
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
        if (_departures.Count == 0 || TableSession.Current.Match is not { } match || AwayChangesFirst)
            return false;
        var applied = false;
        foreach (var seat in _departures.ToList())
        {
            if (_inbox.TryGetValue(_seats[seat].Id, out var queue) && queue.Count > 0
                && !(Read(queue[0]) is { } head && match.IsNotYet(head.Seat, head.Kind)))
                continue;
            _departures.Remove(seat);
            queue?.Clear();
            var left = MatchEvent.Left(seat);
            _decided.Enqueue(new DecidedEvent(left, match.Apply(left), 0));
            PlayComputerSeats();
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
