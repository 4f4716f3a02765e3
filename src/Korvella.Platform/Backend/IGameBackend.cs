namespace Korvella.Platform.Backend;

/// <summary>
/// The game backend calls the match makes: read a player's user data, write the own user data, add
/// a friend. Every request answers exactly once, through its success or its error callback, on the
/// app's main loop.
/// </summary>
public interface IGameBackend
{
    /// <summary>Reads the public user data of the account <paramref name="playFabId"/>.</summary>
    void GetUserData(string playFabId, Action<IReadOnlyDictionary<string, string>> onSuccess,
        Action<BackendError> onError);

    /// <summary>Writes keys of the own account's user data, readable by every logged-in player.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> changes, Action onSuccess, Action<BackendError> onError);

    /// <summary>Adds the account <paramref name="friendPlayFabId"/> to the own friend list.</summary>
    void AddFriend(string friendPlayFabId, Action onSuccess, Action<BackendError> onError);
}
