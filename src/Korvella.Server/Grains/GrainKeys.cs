namespace Korvella.Server.Grains;

/// <summary>
/// Grain keys. Rooms and lobbies are kept apart by game version, so clients of different versions never
/// meet; the version is length-prefixed so no room name can pass for another version's.
/// </summary>
public static class GrainKeys
{
    public const string DefaultLobby = "default";

    public static string Lobby(string gameVersion, string lobby) => $"{gameVersion.Length}:{gameVersion}/{lobby}";

    public static string Room(string gameVersion, string room) => $"{gameVersion.Length}:{gameVersion}/{room}";

    public static string Presence(string userId) => userId;

    /// <summary>An account's waiting seat: one per account, whatever the version (the room's key tells it).</summary>
    public static string HeldSeat(string userId) => userId;

    /// <summary>The table an account plays at: one per account (the room's key tells the version).</summary>
    public static string PlayingTable(string userId) => userId;
}
