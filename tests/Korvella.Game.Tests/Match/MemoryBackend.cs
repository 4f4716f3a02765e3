using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// The game backend in memory: every account's user data, and friend lists. Answers on the caller's main loop.
/// </summary>
internal sealed class MemoryBackendStore
{
    public Dictionary<string, Dictionary<string, string>> UserData { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<string>> Friends { get; } = new(StringComparer.Ordinal);

    public IGameBackend For(App app, string playFabId) => new MemoryBackend(this, app, playFabId);

    private sealed class MemoryBackend(MemoryBackendStore store, App app, string me) : IGameBackend
    {
        public void GetUserData(string playFabId, Action<IReadOnlyDictionary<string, string>> onSuccess,
            Action<BackendError> onError)
        {
            if (store.UserData.TryGetValue(playFabId, out var table))
            {
                var copy = new Dictionary<string, string>(table);
                app.Post(() => onSuccess(copy));
            }
            else
            {
                app.Post(() => onError(new BackendError("AccountNotFound", "No account " + playFabId)));
            }
        }

        public void UpdateUserData(IReadOnlyDictionary<string, string> changes, Action onSuccess,
            Action<BackendError> onError)
        {
            if (!store.UserData.TryGetValue(me, out var table))
                store.UserData[me] = table = new Dictionary<string, string>();
            foreach (var (key, value) in changes)
                table[key] = value;
            app.Post(onSuccess);
        }

        public void AddFriend(string friendPlayFabId, Action onSuccess, Action<BackendError> onError)
        {
            if (!store.UserData.ContainsKey(friendPlayFabId))
            {
                app.Post(() => onError(new BackendError("AccountNotFound", "No account " + friendPlayFabId)));
                return;
            }

            if (!store.Friends.TryGetValue(me, out var list))
                store.Friends[me] = list = [];
            list.Add(friendPlayFabId);
            app.Post(onSuccess);
        }
    }
}
