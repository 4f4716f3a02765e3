using Korvella.Server.Backend;

namespace Korvella.Server.Realtime;

/// <summary>
/// Whether one account may watch another's table: the player must count the watcher among its friends (its own
/// friend list or its friends of the social network; a friend list is one-way, so the watched player's own list
/// decides, never the watcher's), and must not have turned watching off (user data <see cref="AllowWatchKey"/>
/// "0"). Watching is on by default: friends already see that a player is in a match, a watcher is a turn behind
/// and sees only the board, and a player who minds turns it off in the settings.
/// </summary>
public sealed class WatchPermission(AccountStore accounts)
{
    /// <summary>The user-data key of the player's choice: "1" friends may watch, "0" they may not.</summary>
    public const string AllowWatchKey = "AllowWatch";

    public async Task<bool> MayWatchAsync(string watcherId, string playerId)
    {
        if (watcherId == playerId)
            return false;
        var data = await accounts.GetUserDataAsync(playerId, publicOnly: false);
        if (data.TryGetValue(AllowWatchKey, out var allow) && allow.Value.Trim() == "0")
            return false;
        var friends = await accounts.GetFriendsAsync(playerId, includeSocialFriends: true);
        return friends.Any(f => f.FriendPlayFabId == watcherId);
    }
}
