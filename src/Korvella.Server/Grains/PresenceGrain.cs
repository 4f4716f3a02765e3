/*
 * Holds one user's status in memory and pushes finished frames to two sets of subscribers: the
 * user's own connections get private messages, the followers get status changes. Attaching or
 * following starts one shared timer, which drops subscribers whose silo has died and ends the
 * activation once both sets are empty.
 */
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// One user's presence. The status is 0 (offline) until the user sets one and again once the user's
/// last chat connection has gone, closed or lost with its node.
/// </summary>
public sealed class PresenceGrain(IClusterMembershipService membership) : Grain, IPresenceGrain
{
    private readonly Dictionary<Guid, Subscriber> _connections = [];
    private readonly Dictionary<Guid, Subscriber> _followers = [];
    private byte _status;
    private IGrainTimer? _watch;

    private string UserId => this.GetPrimaryKeyString();

    public Task AttachAsync(Guid connection, IPresenceObserver observer, SiloAddress silo)
    {
        _connections[connection] = new Subscriber(observer, silo);
        Watch();
        return Task.CompletedTask;
    }

    public Task DetachAsync(Guid connection)
    {
        // Detaching an unknown id, or the same one twice, removes nothing and so leaves the status
        // alone.
        if (_connections.Remove(connection) && _connections.Count == 0)
            Change(0);
        return Task.CompletedTask;
    }

    public Task SetStatusAsync(byte status)
    {
        Change(status);
        return Task.CompletedTask;
    }

    public Task<byte> FollowAsync(Guid follower, IPresenceObserver observer, SiloAddress silo)
    {
        _followers[follower] = new Subscriber(observer, silo);
        Watch();
        return Task.FromResult(_status);
    }

    public Task UnfollowAsync(Guid follower)
    {
        _followers.Remove(follower);
        return Task.CompletedTask;
    }

    public Task<bool> DeliverPrivateAsync(string sender, string text)
    {
        if (_connections.Count == 0)
            return Task.FromResult(false);
        var frame = ServerFrames.PrivateMessage(sender, text).AsImmutable();
        foreach (var connection in _connections.Values)
            connection.Observer.OnFrame(frame);
        return Task.FromResult(true);
    }

    /// <summary>
    /// Followers hear only real changes: from 0, setting 2 sends each one frame, and setting 2
    /// again sends none.
    /// </summary>
    private void Change(byte status)
    {
        if (status == _status)
            return;
        _status = status;
        var frame = ServerFrames.StatusUpdate(UserId, status).AsImmutable();
        foreach (var follower in _followers.Values)
            follower.Observer.OnFrame(frame);
    }

    /// <summary>
    /// KeepAlive makes each tick count as activity, so Orleans does not collect the grain as idle
    /// and lose its subscribers and status.
    /// </summary>
    private void Watch() => _watch ??= this.RegisterGrainTimer(WatchAsync,
        new GrainTimerCreationOptions(SiloWatch.Period, SiloWatch.Period) { KeepAlive = true });

    private Task WatchAsync(CancellationToken cancellation)
    {
        foreach (var (id, follower) in _followers.ToList())
        {
            if (membership.IsDead(follower.Silo))
                _followers.Remove(id);
        }

        // Dead followers are dropped first, so the offline frame a last detach may send goes only
        // to those left. DetachAsync finishes synchronously, so the counts below are already up to
        // date.
        foreach (var (id, connection) in _connections.ToList())
        {
            if (membership.IsDead(connection.Silo))
                DetachAsync(id);
        }

        if (_connections.Count == 0 && _followers.Count == 0)
        {
            _watch?.Dispose();
            _watch = null;
            DeactivateOnIdle();
        }

        return Task.CompletedTask;
    }

    private sealed record Subscriber(IPresenceObserver Observer, SiloAddress Silo);
}
