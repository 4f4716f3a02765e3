using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// The backend as the profile writes to it: this device's user-data writes go out one after the other,
/// each once the one before has been answered. Writes carry absolute values computed from the local
/// copy, so two of them racing on the wire could leave the older value stored (a bought pack lost);
/// in order, the backend always ends with the newest.
/// </summary>
internal sealed class OrderedUserData(IBackendService backend) : IGameBackend
{
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    public Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playFabId,
        CancellationToken cancellationToken = default) => backend.GetUserDataAsync(playFabId, cancellationToken);

    public Task UpdateUserDataAsync(IReadOnlyDictionary<string, string> changes,
        CancellationToken cancellationToken = default)
    {
        var copy = new Dictionary<string, string>(changes);
        lock (_gate)
        {
            var write = _last.ContinueWith(_ => backend.UpdateUserDataAsync(copy, cancellationToken),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            _last = write;
            return write;
        }
    }

    public Task AddFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default) =>
        backend.AddFriendAsync(friendPlayFabId, cancellationToken);

    /// <summary>Completes once every write asked for so far has been answered.</summary>
    public Task Drained
    {
        get
        {
            lock (_gate)
                return _last.ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }
}
