namespace Korvella.Platform.Backend;

/// <summary>
/// The game backend calls the match makes: read a player's user data, write the own user data, add
/// a friend. Each call completes once, on whatever thread the transport finishes on; a refused or
/// failed request faults its task with a <see cref="BackendException"/>. Callers on a frame loop hand
/// the result to their loop (the game does it through one adapter).
/// </summary>
public interface IGameBackend
{
    /// <summary>Reads the public user data of the account <paramref name="playFabId"/>.</summary>
    Task<IReadOnlyDictionary<string, string>> GetUserDataAsync(string playFabId,
        CancellationToken cancellationToken = default);

    /// <summary>Writes keys of the own account's user data, readable by every logged-in player.</summary>
    Task UpdateUserDataAsync(IReadOnlyDictionary<string, string> changes,
        CancellationToken cancellationToken = default);

    /// <summary>Adds the account <paramref name="friendPlayFabId"/> to the own friend list.</summary>
    Task AddFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default);
}
