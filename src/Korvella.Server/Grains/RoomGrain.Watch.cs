using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// Watchers of the running match: friends of a player who see the match one turn behind the table. A watcher is
/// no member: it holds no seat and no number, is not counted for a start or in the lobby, and hears nothing of
/// the room but how the match started and the events of the turns that are over, sent when each turn ends. The
/// members hear how many watch.
/// </summary>
public sealed partial class RoomGrain
{
    /// <summary>Watchers one room takes: more than any table of friends.</summary>
    private const int MaxWatchers = 32;

    /// <summary>Characters of event tokens in one frame to a watcher, well below a text field's limit.</summary>
    private const int WatchedTextLength = 4000;

    private readonly List<Watcher> _watchers = [];

    public Task<ErrorCode> AddWatcherAsync(RoomWatcher watcher, string friend)
    {
        if (_setup == null)
        {
            DeactivateOnIdle();
            return Task.FromResult(ErrorCode.RoomNotFound);
        }

        lock (_gate)
        {
            // Only a running match is watched, only through a human seat whose player is here, and never by a
            // player of the table itself.
            if (_referee is not { State.IsOver: false } referee || referee.Replay() is not { } replay
                || referee.State.SeatOf(friend) is var seat && seat < 0 || referee.State.Seats[seat].IsBot
                || _members.TrueForAll(m => m.Nickname != friend))
                return Task.FromResult(ErrorCode.RoomNotFound);
            if (_members.Exists(m => m.Nickname == watcher.AccountId))
                return Task.FromResult(ErrorCode.AlreadyInRoom);
            _watchers.RemoveAll(w => w.Connection == watcher.Connection);
            if (_watchers.Count >= MaxWatchers)
                return Task.FromResult(ErrorCode.RoomFull);
            var added = new Watcher(watcher.AccountId, watcher.Observer, watcher.Silo, watcher.Connection);
            _watchers.Add(added);
            logger.LogInformation("Room {Room} has a watcher ({Count} now)", _setup.Name, _watchers.Count);
            var start = replay.WithEvents([], out _)!;
            DeliverToWatcher(added, FromServer(SessionEventCode.WatchStart, start.ToJson()));
            ShowWatchers();
            TellWatcherCount();
        }

        return Task.FromResult(ErrorCode.Ok);
    }

    public Task RemoveWatcherAsync(Guid connection)
    {
        lock (_gate)
        {
            if (_watchers.RemoveAll(w => w.Connection == connection) > 0)
                TellWatcherCount();
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// Under the lock, after the referee's state may have changed: every watcher gets the events of the turns
    /// that ended since it was last told, and nothing of the turn under way.
    /// </summary>
    private void ShowWatchers()
    {
        if (_watchers.Count == 0 || _referee == null)
            return;
        var events = _referee.Events;
        var finished = _referee.FinishedEvents;
        foreach (var watcher in _watchers)
        {
            for (var from = watcher.Shown; from < finished;)
            {
                // Whole tokens up to the frame's length.
                var to = from;
                var length = 0;
                List<MatchEvent> part = [];
                while (to < finished)
                {
                    var token = MatchReplay.WriteEvents([events[to]]);
                    if (part.Count > 0 && length + token.Length + 1 > WatchedTextLength)
                        break;
                    part.Add(events[to]);
                    length += token.Length + 1;
                    to++;
                }

                DeliverToWatcher(watcher, FromServer(SessionEventCode.WatchedTurns, MatchReplay.WriteEvents(part)));
                from = to;
            }

            watcher.Shown = finished;
        }
    }

    /// <summary>Under the lock: every member hears how many watch the table.</summary>
    private void TellWatcherCount()
    {
        var frame = WatcherCountFrame();
        foreach (var member in _members)
            Deliver(member, frame);
    }

    private Immutable<byte[]> WatcherCountFrame() =>
        new FrameWriter(OpCode.Event, 24).Int32(0).Name("").Byte((byte)SessionEventCode.WatcherCount)
            .Value(WireValue.Of(_watchers.Count)).ToArray().AsImmutable();

    /// <summary>Under the lock: a member that came back hears the count, when anyone watches.</summary>
    private void TellWatcherCountTo(Member member)
    {
        if (_watchers.Count > 0)
            Deliver(member, WatcherCountFrame());
    }

    /// <summary>Under the lock: a new match or a room that goes ends every watch; the watchers asked for that match.</summary>
    private void EndWatches()
    {
        _watchers.Clear();
    }

    /// <summary>Under the lock: watchers on nodes that died are let go.</summary>
    private void ForgetDeadWatchers()
    {
        if (_watchers.RemoveAll(w => membership.IsDead(w.Silo)) > 0)
            TellWatcherCount();
    }

    /// <summary>
    /// Under the lock: the player's table record learns this room at the match's start, for its friends to find.
    /// Not awaited (nothing is under the lock); a late record only sends a friend to a room that answers itself.
    /// </summary>
    private void TellPlaying(IEnumerable<string> accounts)
    {
        foreach (var account in accounts)
            GrainFactory.GetGrain<IPlayingTableGrain>(GrainKeys.PlayingTable(account))
                .PlayAsync(this.GetPrimaryKeyString(), _setup!.Name).Ignore();
    }

    /// <summary>Under the lock: the leaver's table record forgets this room.</summary>
    private void TellNotPlaying(string account) =>
        GrainFactory.GetGrain<IPlayingTableGrain>(GrainKeys.PlayingTable(account))
            .ForgetAsync(this.GetPrimaryKeyString()).Ignore();

    /// <summary>A watcher's frames are never held for payments: they are a turn behind anyway.</summary>
    private void DeliverToWatcher(Watcher watcher, Immutable<byte[]> frame)
    {
        if (watcher.Silo.Equals(node.SiloAddress) && local.TryGet(watcher.Connection, out var here))
            here.OnFrame(frame);
        else
            watcher.Observer.OnFrame(frame);
    }

    private sealed class Watcher(string accountId, IRoomObserver observer, SiloAddress silo, Guid connection)
    {
        public string AccountId { get; } = accountId;
        public IRoomObserver Observer { get; } = observer;
        public SiloAddress Silo { get; } = silo;
        public Guid Connection { get; } = connection;

        /// <summary>How many of the match's events the watcher has been sent.</summary>
        public int Shown { get; set; }
    }
}
