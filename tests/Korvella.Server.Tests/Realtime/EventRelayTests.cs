/*
 * Tests how EventRelay groups one connection's events into relay calls, with HeldRoom standing in
 * for the room. HeldRoom records the frames of each relay call and leaves its task open until the
 * test answers it by index, so a test decides how long a call stays under way. Each test opens a
 * first call with one event, queues more behind it, then answers the calls in order and checks
 * which frames travelled together and when waiting tasks complete.
 */
using System.Net.WebSockets;
using Korvella.Protocol;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;
using Orleans.Concurrency;
using Microsoft.Extensions.Logging.Abstractions;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// The batching of one connection's events against a room that answers only when the test says so:
/// what over the wire depends on timing is fixed here.
/// </summary>
public sealed class EventRelayTests
{
    /// <summary>A room whose relay calls wait for the test; the other operations are not used here.</summary>
    private sealed class HeldRoom : IRoomGrain
    {
        /// <summary>
        /// Guards Calls, because the relay may add a call from another thread while the test counts
        /// or answers.
        /// </summary>
        private readonly Lock _gate = new();

        public List<(byte[][] Frames, TaskCompletionSource<Guid> Answer)> Calls { get; } = [];

        public int CallCount
        {
            get
            {
                lock (_gate)
                    return Calls.Count;
            }
        }

        public Task<Guid> RelayAsync(int sender, Guid stay, int stampLength, Immutable<byte[][]> frames)
        {
            // Continuations run asynchronously so that SetResult, called in AnswerAsync with _gate
            // held, doesn't run the relay's follow-up work inside the lock.
            var answer = new TaskCompletionSource<Guid>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate)
                Calls.Add((frames.Value, answer));
            return answer.Task;
        }

        public Task SettleAsync() => Task.CompletedTask;

        public Task<bool> ReserveAsync(RoomSetup setup) => throw new NotSupportedException();

        public Task MakeRematchAsync() => Task.CompletedTask;

        /// <summary>Answers call <paramref name="index"/> once it has been made.</summary>
        public async Task AnswerAsync(int index)
        {
            // Indexes start at zero, so answering call 1 needs two recorded calls. Each index can
            // be answered once only, as a second SetResult throws.
            await WaitForCallsAsync(index + 1);
            lock (_gate)
                Calls[index].Answer.SetResult(Guid.Empty);
        }

        public async Task WaitForCallsAsync(int count)
        {
            // Polls up to 500 times, 10 ms apart, so a missing call fails the assertion after
            // roughly five seconds instead of hanging the test.
            for (var i = 0; i < 500 && CallCount < count; i++)
                await Task.Delay(10);
            Assert.True(CallCount >= count, $"expected {count} relay calls, saw {CallCount}");
        }

        public Task<JoinOutcome> CreateAsync(RoomSetup setup, RoomJoiner creator) => throw new NotSupportedException();

        public Task<JoinOutcome> JoinAsync(RoomJoiner joiner, bool byName) => throw new NotSupportedException();

        public Task<RoomListing?> LookUpAsync() => throw new NotSupportedException();

        public Task LeaveAsync(int number, Guid stay) => throw new NotSupportedException();

        public Task DropAsync(int number, Guid stay) => throw new NotSupportedException();

        public Task<RefereeReport> ReportAsync() => throw new NotSupportedException();

        public Task<ErrorCode> AddWatcherAsync(RoomWatcher watcher, string friend) => throw new NotSupportedException();

        public Task RemoveWatcherAsync(Guid connection) => throw new NotSupportedException();

        public Task<ErrorCode> SetFlagsAsync(int number, RoomFlags mask, RoomFlags values) =>
            throw new NotSupportedException();
    }

    private static RoomMembership Membership(IRoomGrain room)
    {
        // A connection that is never run: the relay only reads the membership's room and stamp.
        var socket = WebSocket.CreateFromStream(new MemoryStream(), new WebSocketCreationOptions { IsServer = true });
        var connection = new FrameConnection(socket, FrameSet.RoomClient, new RealtimeSettings(), TimeProvider.System,
            NullLogger.Instance);
        var membership = new RoomMembership("room", room, connection);
        // The same six bytes open each frame built by Event, so the frames match this membership's
        // stamp.
        membership.Open(1, [0x8A, 0, 0, 0, 1, 0]);
        return membership;
    }

    /// <summary>
    /// The last byte carries n, which the tests read back with f[^1] to identify an event. The cast
    /// keeps only the low eight bits, so 256 would read back as 0.
    /// </summary>
    private static byte[] Event(int n) => [0x8A, 0, 0, 0, 1, 0, 172, (byte)n];

    [Fact]
    public async Task One_call_at_a_time_and_what_came_meanwhile_goes_in_the_next_in_order()
    {
        var room = new HeldRoom();
        var membership = Membership(room);
        // The first callback fails the test if the relay ever invokes it; the second does nothing.
        var relay = new EventRelay(e => Assert.Fail(e.ToString()), _ => Task.CompletedTask);

        // A quiet connection: its event goes at once, alone.
        Assert.True(relay.RelayAsync(membership, Event(0)).IsCompleted);
        await room.WaitForCallsAsync(1);
        // While that call is under way, more come: they wait, and go together when it is answered.
        for (var n = 1; n <= 5; n++)
            Assert.True(relay.RelayAsync(membership, Event(n)).IsCompleted);
        // Five events were accepted, yet the room still has just the call for event 0, which shows
        // they are queued rather than sent.
        Assert.Equal(1, room.CallCount);
        await room.AnswerAsync(0);
        await room.WaitForCallsAsync(2);
        Assert.Equal([1, 2, 3, 4, 5], room.Calls[1].Frames.Select(f => (int)f[^1]));

        // Call 1 is still unanswered here, so the drain must stay pending until the answer below.
        var drained = relay.DrainAsync();
        Assert.False(drained.IsCompleted);
        await room.AnswerAsync(1);
        await drained.WaitAsync(TimeSpan.FromSeconds(5));
        // Draining added no call of its own: six events took two calls, one with event 0 and one
        // with events 1 to 5.
        Assert.Equal(2, room.CallCount);
    }

    [Fact]
    public async Task A_drain_waits_for_events_still_queued_behind_the_call_under_way()
    {
        var room = new HeldRoom();
        var membership = Membership(room);
        var relay = new EventRelay(e => Assert.Fail(e.ToString()), _ => Task.CompletedTask);
        await relay.RelayAsync(membership, Event(0));
        await relay.RelayAsync(membership, Event(1));
        await room.WaitForCallsAsync(1);

        // A leave read now must wait until event 1, still queued, has been handed to the room too.
        var drained = relay.DrainAsync();
        // Answering call 0 frees the relay to send event 1 as call 1. The drain must outlast that
        // call too, hence the check that it's still pending before call 1 is answered.
        await room.AnswerAsync(0);
        await room.WaitForCallsAsync(2);
        Assert.False(drained.IsCompleted);
        await room.AnswerAsync(1);
        await drained.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal([[0], [1]], room.Calls.Select(c => c.Frames.Select(f => (int)f[^1]).ToArray()));
    }

    [Fact]
    public async Task A_reader_with_a_full_batch_queued_waits_until_the_next_call_takes_it()
    {
        var room = new HeldRoom();
        var membership = Membership(room);
        var relay = new EventRelay(e => Assert.Fail(e.ToString()), _ => Task.CompletedTask);
        await relay.RelayAsync(membership, Event(0));
        await room.WaitForCallsAsync(1);

        // Only the last task is kept: with event 0 under way, the final pass of the loop brings
        // the queue to MaxBatch, and that is the send expected to wait.
        ValueTask last = default;
        for (var n = 0; n < EventRelay.MaxBatch; n++)
            last = relay.RelayAsync(membership, Event(n));
        Assert.False(last.IsCompleted);
        await room.AnswerAsync(0);
        // The wait ends although call 1 hasn't been answered: being taken into a call is enough to
        // release the reader.
        await last.AsTask().WaitAsync(TimeSpan.FromSeconds(5));
        await room.WaitForCallsAsync(2);
        // Event 0 went alone in call 0, so call 1 holds exactly the MaxBatch events queued after
        // it.
        Assert.Equal(EventRelay.MaxBatch, room.Calls[1].Frames.Length);
        await room.AnswerAsync(1);
    }
}
