using Korvella.Engine;
using Korvella.Game.Online;

namespace Korvella.Game.Lobby;

/// <summary>Public matchmaking with the table already chosen.</summary>
public static class RandomTable
{
    /// <summary>
    /// The waiting screen shows the own seat and its back button, then the rooms (<see cref="ITableRooms"/>) join or create
    /// a matching table.
    /// </summary>
    public static void Start(App app)
    {
        app.FindLive<WaitingRoomHeader>()?.MatchPlayer();
        ITableRooms.Of(app)?.JoinRoomAndStartGame();
    }
}
