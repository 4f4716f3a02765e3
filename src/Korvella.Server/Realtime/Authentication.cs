namespace Korvella.Server.Realtime;

/// <summary>Who a connection turned out to be: the verified user id and the game version it plays.</summary>
public sealed record Authentication(string UserId, string GameVersion);
