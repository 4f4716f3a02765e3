/*
 * Builds the binary frames sent to clients; each method starts a FrameWriter with an op code and
 * appends fields in wire order, so reordering the calls changes the format. Enums are cast to
 * single bytes and booleans are packed through Flags. RoomList and RoomFound share Entry, so a
 * room is encoded the same way in a list and in a single answer. RoomList also keeps its frame
 * within the protocol's limits on entries and bytes, leaving out what does not fit.
 */
using Korvella.Protocol;
using Korvella.Server.Grains;

namespace Korvella.Server.Realtime;

/// <summary>The frames the server sends, built in one place so grains and connections agree on them.</summary>
public static class ServerFrames
{
    public static byte[] Connected(string userId, string nickname) =>
        new FrameWriter(OpCode.Connected).Name(userId).Name(nickname).ToArray();

    public static byte[] Result(int request, ErrorCode error, string message = "") =>
        new FrameWriter(OpCode.Result).Int32(request).Byte((byte)error).Text(message).ToArray();

    public static byte[] Error(ErrorCode error, string message) =>
        new FrameWriter(OpCode.Error).Byte((byte)error).Text(Truncate(message)).ToArray();

    public static byte[] Disconnect(DisconnectCause cause, string message) =>
        new FrameWriter(OpCode.Disconnect).Byte((byte)cause).Text(Truncate(message)).ToArray();

    public static byte[] PlayerJoined(int number, string nickname) =>
        new FrameWriter(OpCode.PlayerJoined).Int32(number).Name(nickname).ToArray();

    public static byte[] PlayerLeft(int number) => new FrameWriter(OpCode.PlayerLeft).Int32(number).ToArray();

    public static byte[] MasterChanged(int number) => new FrameWriter(OpCode.MasterChanged).Int32(number).ToArray();

    public static byte[] RoomFlagsChanged(bool open, bool visible) =>
        new FrameWriter(OpCode.RoomFlagsChanged).Byte((byte)Flags(open, visible)).ToArray();

    public static byte[] StatusUpdate(string userId, byte status) =>
        new FrameWriter(OpCode.StatusUpdate).Name(userId).Byte(status).ToArray();

    public static byte[] PrivateMessage(string sender, string text) =>
        new FrameWriter(OpCode.PrivateMessage).Name(sender).Text(text).ToArray();

    /// <summary>
    /// Needs an outcome whose Setup is present: a null Setup throws when its name is read, so
    /// refused joins have to be answered by another frame.
    /// </summary>
    public static byte[] JoinedRoom(int request, JoinOutcome outcome)
    {
        var setup = outcome.Setup!;
        var writer = new FrameWriter(OpCode.JoinedRoom, 256).Int32(request).Name(setup.Name)
            .Byte((byte)setup.MaxPlayers)
            .Byte((byte)Flags(setup.IsOpen, setup.IsVisible)).Properties(Wire(setup.Properties))
            .NameList(setup.LobbyKeys).Int32(outcome.OwnNumber).Int32(outcome.MasterNumber)
            .Count(outcome.Members.Length, ProtocolLimits.MaxRoomPlayers, "members", byteCount: true);
        // The count written just before promises exactly this many entries, so the loop must write
        // every member and skip none.
        foreach (var member in outcome.Members)
            writer.Int32(member.Number).Name(member.Nickname);
        return writer.ToArray();
    }

    /// <summary>
    /// The lobby's room list: visible rooms in the order given (oldest first), each with only its
    /// lobby-visible properties, as many as fit in one frame.
    /// </summary>
    public static byte[] RoomList(IEnumerable<RoomListing> rooms)
    {
        var entries = new List<byte[]>();
        // Starts above zero to cover what precedes the entries, so the running total can be
        // compared directly with the frame limit.
        var size = 3;
        foreach (var room in rooms)
        {
            if (!room.IsVisible)
                continue;
            // Tested after the visibility check, so hidden rooms use up no places; reaching the
            // limit ends the enumeration of the source.
            if (entries.Count == ProtocolLimits.MaxRoomListEntries)
                break;
            // Each entry is encoded in a scratch writer to learn its length before it is accepted.
            // The slice drops the leading op code, which the final frame writes only once.
            var bytes = Entry(new FrameWriter(OpCode.RoomList), room).WrittenSpan[1..].ToArray();
            // Skips rather than stops: a room with many properties may not fit while a smaller one
            // after it still does.
            if (size + bytes.Length > ProtocolLimits.MaxFrameBytes)
                continue;
            size += bytes.Length;
            entries.Add(bytes);
        }

        var writer = new FrameWriter(OpCode.RoomList, size)
            .Count(entries.Count, ProtocolLimits.MaxRoomListEntries, "rooms", byteCount: false);
        foreach (var entry in entries)
            writer.Raw(entry);
        return writer.ToArray();
    }

    /// <summary>
    /// The answer to a lookup by name: the room as the lobby would list it (only its lobby-visible
    /// properties), whether it is visible or not.
    /// </summary>
    public static byte[] HeldSeat(int request, string roomName, int secondsLeft) =>
        new FrameWriter(OpCode.HeldSeat).Int32(request).Name(roomName).Int32(secondsLeft).ToArray();

    public static byte[] RoomFound(int request, RoomListing room) =>
        Entry(new FrameWriter(OpCode.RoomFound, 64).Int32(request), room).ToArray();

    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case, such as Map and map, as two
    /// properties.
    /// </summary>
    public static Dictionary<string, WireValue> Wire(Dictionary<string, PropertyValue> properties) =>
        properties.ToDictionary(p => p.Key, p => p.Value.ToWire(), StringComparer.Ordinal);

    public static RoomFlags Flags(bool open, bool visible) =>
        (open ? RoomFlags.Open : RoomFlags.None) | (visible ? RoomFlags.Visible : RoomFlags.None);

    private static FrameWriter Entry(FrameWriter writer, RoomListing room)
    {
        // Keys without a property are dropped because the indexer would throw on them, and repeats
        // are dropped because ToDictionary would. Lobby keys map, map, mode with only map set
        // yield the single entry map.
        var shown = room.LobbyKeys.Where(room.Properties.ContainsKey).Distinct()
            .ToDictionary(k => k, k => room.Properties[k].ToWire());
        // The member count is capped before the cast, since 256 would otherwise wrap to 0 and show
        // a full room as empty.
        return writer.Name(room.Name).Byte((byte)Math.Min(room.MemberCount, 255)).Byte((byte)room.MaxPlayers)
            .Byte((byte)Flags(room.IsOpen, room.IsVisible)).Properties(shown);
    }

    // Reasons are for people; a long one is cut rather than refused.
    private static string Truncate(string message) => message.Length <= 512 ? message : message[..512];
}
