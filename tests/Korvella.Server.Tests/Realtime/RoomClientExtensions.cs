/*
 * Reads the local member number, giving 0 outside a room.
 */
using Korvella.Platform.Rooms;

namespace Korvella.Server.Tests.Realtime;

internal static class RoomClientExtensions
{
    public static int LocalNumberOrZero(this IRoomService room) => room.InRoom ? room.LocalMemberNumber : 0;
}
