using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Core;

/// <summary>
/// The manager of the backend account and of the room, as the match uses it: the local player's
/// account id (also the room nickname), the room, and the backend.
/// </summary>
public interface IMatchSession
{
    /// <summary>The local player's backend account id; also the nickname in the room.</summary>
    string AccountId { get; }

    /// <summary>The local player created the current room.</summary>
    bool RoomOwner { get; set; }

    IRoomService Room { get; }

    /// <summary>The backend, or null when the device plays without one (an offline table).</summary>
    IGameBackend? Backend { get; }

    /// <summary>Where usage events go while the session lives; none for a session without a server.</summary>
    IAnalyticsUpload? AnalyticsUploads => null;
}
