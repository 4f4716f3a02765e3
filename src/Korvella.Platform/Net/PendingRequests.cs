using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Korvella.Platform.Rooms;
using Korvella.Protocol;

namespace Korvella.Platform.Net;

/// <summary>
/// The requests a client has sent and not yet heard back about, by request id: each one's task,
/// faulted when the frame cannot be built or sent, cancelled after the time-out or by the caller,
/// completed when its answer arrives.
/// </summary>
internal sealed class PendingRequests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<int, PendingRequest> _pending = new();
    private int _next;

    /// <summary>Sends the frame <paramref name="build"/> makes for a fresh request id.</summary>
    public Task Send(FrameSocket socket, Func<int, FrameWriter> build, Action? onSuccess,
        CancellationToken cancellationToken)
    {
        var id = Interlocked.Increment(ref _next);
        byte[] frame;
        try
        {
            frame = build(id).ToArray();
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            return Task.FromException(
                new RoomServiceException(ErrorCode.InvalidValue, DisconnectCause.None, e.Message));
        }

        var pending = new PendingRequest(new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            onSuccess);
        _pending[id] = pending;
        if (!socket.Send(frame))
        {
            _pending.TryRemove(id, out _);
            return Task.FromException(new RoomServiceException(ErrorCode.NotAllowedNow, DisconnectCause.None,
                "The connection is closing."));
        }

        var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        timeout.Token.Register(() =>
        {
            if (_pending.TryRemove(id, out var gone))
                gone.Task.TrySetCanceled(timeout.Token);
        });
        pending.Task.Task.ContinueWith(_ => timeout.Dispose(), TaskScheduler.Default);
        return pending.Task.Task;
    }

    /// <summary>Takes the request an answer names, if it is still waiting.</summary>
    public bool TryTake(int id, [NotNullWhen(true)] out PendingRequest? pending) => _pending.TryRemove(id, out pending);

    /// <summary>Takes every waiting request (the connection is gone).</summary>
    public List<PendingRequest> TakeAll()
    {
        var all = new List<PendingRequest>();
        foreach (var id in _pending.Keys)
        {
            if (_pending.TryRemove(id, out var pending))
                all.Add(pending);
        }

        return all;
    }
}
