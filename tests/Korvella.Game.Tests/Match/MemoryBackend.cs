/*
 * Keeps accounts and friend lists in two dictionaries that tests can fill and inspect directly,
 * and hands out a view of them for one account through For. All views work on the same store, so
 * what one device writes is what another reads next. Reads name the account they want, while
 * updates and friend additions go to the account the view was made for.
 */
using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// The game backend in memory: every account's user data, and friend lists. Answers at once; the game's adapter hands each answer to the caller's main loop.
/// </summary>
internal sealed class MemoryBackendStore
{
    public Dictionary<string, Dictionary<string, string>> UserData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> Friends { get; } = new(StringComparer.Ordinal);

    public IGameBackend For(App app, string playFabId) => new MemoryBackend(this, playFabId);

    private sealed class MemoryBackend(MemoryBackendStore store, string me) : IGameBackend
    {
        /// <summary>
        /// The answer is a copy, so later updates to the store do not change a table a caller
        /// already holds. An unknown account gives a faulted task rather than a throw at the call.
        /// </summary>
        public Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playFabId,
            CancellationToken cancellationToken = default) =>
            store.UserData.TryGetValue(playFabId, out var table)
                ? Task.FromResult<IReadOnlyDictionary<string, string>>(new Dictionary<string, string>(table))
                : Task.FromException<IReadOnlyDictionary<string, string>>(NotFound(playFabId));

        public Task UpdateUserDataAsync(IReadOnlyDictionary<string, string> changes,
            CancellationToken cancellationToken = default)
        {
            // The first update creates the account's table; after that, changes are merged key by
            // key, and keys not named in them keep their values.
            if (!store.UserData.TryGetValue(me, out var table))
                store.UserData[me] = table = new Dictionary<string, string>();
            foreach (var (key, value) in changes)
                table[key] = value;
            return Task.CompletedTask;
        }

        public Task AddFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default)
        {
            if (!store.UserData.ContainsKey(friendPlayFabId))
                return Task.FromException(NotFound(friendPlayFabId));
            if (!store.Friends.TryGetValue(me, out var list))
                store.Friends[me] = list = [];
            list.Add(friendPlayFabId);
            return Task.CompletedTask;
        }

        private static BackendException NotFound(string id) =>
            new(new BackendError("AccountNotFound", "No account " + id));
    }
}
