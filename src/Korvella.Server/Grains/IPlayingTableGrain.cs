namespace Korvella.Server.Grains;

/// <summary>
/// The table one account plays at, keyed by account id: a room tells it when its match starts with the account
/// in a human seat, and again when the account leaves it. A friend asking to watch the account's table finds the
/// room here, so no room name ever has to reach the friend. In memory like the room.
/// </summary>
public interface IPlayingTableGrain : IGrainWithStringKey
{
    /// <summary>The account plays in this room (its grain key and name).</summary>
    Task PlayAsync(string roomKey, string roomName);

    /// <summary>The account left the room; a later room's record stays.</summary>
    Task ForgetAsync(string roomKey);

    /// <summary>The room's grain key, or null when the account plays nowhere.</summary>
    Task<string?> FindAsync();
}
