using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

/// <summary>
/// The backend as the profile writes to it: this device's user-data writes, shop purchases and reward
/// claims go out one after the other, each once the one before has been answered. Writes carry absolute
/// values computed from the local copy, so two of them racing on the wire could leave the older value
/// stored; in order, the backend always ends with the newest. Purchases and rewards answer with the new
/// balance: in order, the last answer to arrive is the newest balance.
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

    private Task<T> InTurn<T>(Func<Task<T>> send)
    {
        lock (_gate)
        {
            var request = _last.ContinueWith(_ => send(), CancellationToken.None, TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
            _last = request;
            return request;
        }
    }

    /// <summary>Buys a shop pack once every request asked for before has been answered.</summary>
    public Task<ShopPurchase> BuyPackAsync(string list, int index, CancellationToken cancellationToken = default) =>
        InTurn(() => backend.BuyPackAsync(list, index, cancellationToken));

    /// <summary>Claims a reward once every request asked for before has been answered.</summary>
    public Task<CoinGrant> ClaimRewardAsync(CoinReward reward, string? phrase,
        CancellationToken cancellationToken = default) =>
        InTurn(() => backend.ClaimRewardAsync(reward, phrase, cancellationToken));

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
