namespace Korvella.Server.Realtime;

/// <summary>
/// The events of one connection on their way to its room. One relay call is under way at a time; the
/// events read while it is go together in the next call, so a quiet connection's event leaves at once,
/// alone, and a busy connection pays one call for many events instead of one each. A call starts only
/// once the one before it has been answered, which keeps the sender's order. The reader waits while a
/// full batch is already queued, and the next call waits while a member of the room is behind (for a
/// moment at most), so a fast sender is held back by its room instead of filling memory.
/// </summary>
public sealed class EventRelay(Action<Exception> failed, Func<Guid, Task> caughtUp)
{
    /// <summary>
    /// The longest a sender is held back for a member of its room that is behind: a member that stopped
    /// reading slows its room only this much per call, until its queue limit drops it.
    /// </summary>
    public static readonly TimeSpan MaxHold = TimeSpan.FromMilliseconds(100);

    /// <summary>Events in one call at most; a reader that has this many queued waits for the next call.</summary>
    public const int MaxBatch = 256;

    private readonly Lock _gate = new();
    private readonly List<byte[]> _queued = [];
    private RoomMembership? _room;
    private bool _running;
    private TaskCompletionSource? _space;
    private TaskCompletionSource? _idle;

    /// <summary>
    /// Queues one stamped event for <paramref name="room"/>. Completes at once unless a full batch is
    /// already waiting; then it completes when the next call takes that batch.
    /// </summary>
    public ValueTask RelayAsync(RoomMembership room, byte[] stamped)
    {
        Task? wait = null;
        bool start;
        lock (_gate)
        {
            _queued.Add(stamped);
            _room = room;
            start = !_running;
            _running = true;
            if (!start && _queued.Count >= MaxBatch)
                wait = (_space ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }

        if (start)
            _ = RunAsync();
        return wait == null ? ValueTask.CompletedTask : new ValueTask(wait);
    }

    /// <summary>
    /// No event is queued or on its way: one relayed another way now cannot overtake an earlier one. Only
    /// the connection's reader queues events, so this stays true until it queues the next.
    /// </summary>
    public bool IsIdle
    {
        get
        {
            lock (_gate)
                return !_running;
        }
    }

    /// <summary>
    /// Holds the sender back while <paramref name="behind"/> (a member of its room on this node) catches
    /// up, for <see cref="MaxHold"/> at most; at once for an empty id.
    /// </summary>
    public async Task HoldBackAsync(Guid behind)
    {
        if (behind == Guid.Empty)
            return;
        var waiting = caughtUp(behind);
        if (!waiting.IsCompleted)
            await Task.WhenAny(waiting, Task.Delay(MaxHold));
    }

    /// <summary>
    /// Completes when every event queued so far has been handed to its room: any other request of the
    /// connection (leaving, joining, flags) waits for this, so it counts after the events sent before it.
    /// </summary>
    public Task DrainAsync()
    {
        lock (_gate)
        {
            if (!_running)
                return Task.CompletedTask;
            return (_idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
    }

    private async Task RunAsync()
    {
        while (true)
        {
            byte[][] frames;
            RoomMembership room;
            TaskCompletionSource? space;
            TaskCompletionSource? idle = null;
            lock (_gate)
            {
                if (_queued.Count == 0)
                {
                    _running = false;
                    _room = null;
                    idle = _idle;
                    _idle = null;
                    space = _space;
                    _space = null;
                    frames = [];
                    room = null!;
                }
                else
                {
                    frames = [.. _queued];
                    _queued.Clear();
                    room = _room!;
                    space = _space;
                    _space = null;
                }
            }

            space?.TrySetResult();
            if (frames.Length == 0)
            {
                idle?.TrySetResult();
                return;
            }

            try
            {
                var behind = await room.Grain.RelayAsync(room.Number, room.Stay, room.Stamp.Length,
                    frames.AsImmutable());
                // A member that is behind holds this sender back, so its events wait in the sender's own
                // socket rather than pile up in the server's memory.
                await HoldBackAsync(behind);
            }
            catch (Exception e)
            {
                failed(e);
            }
        }
    }
}
