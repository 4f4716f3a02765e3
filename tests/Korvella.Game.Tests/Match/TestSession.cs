using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// What the session manager does for a match, reduced to the test's needs: it holds the account id,
/// the room and the backend, and counts the ReadyToPlay events of the other devices.
/// </summary>
internal sealed class TestSession : IMatchSession
{
    public TestSession(string playFabId, IRoomService room, IGameBackend backend)
    {
        AccountId = playFabId;
        Room = room;
        Backend = backend;
        room.EventReceived += e =>
        {
            if (e.Code == (byte)SessionEventCode.ReadyToPlay)
                TableSession.Current.ReadyPlayers++;
        };
    }

    public string AccountId { get; }
    public bool RoomOwner { get; set; }
    public IRoomService Room { get; }
    public IGameBackend? Backend { get; }
}
