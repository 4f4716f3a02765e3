/*
 * Yields named, well-formed frames for the four frame sets, written field by field with
 * FrameWriter. All walks the four private lists in turn and tags each frame with its set; both
 * server lists begin with the frames of Shared, and both client lists begin with Authenticate. The
 * writer calls must keep the order of the frame's fields, because the tests run these bytes
 * through the validator as they are. Names must stay unique within a set, since tests find a frame
 * by set and name.
 */
namespace Korvella.Protocol.Tests;

/// <summary>One well-formed frame of every op code of every side, for the tables and the fuzz.</summary>
internal static class SampleFrames
{
    /// <summary>
    /// Holds a text, an integer and an empty value, so a frame that carries it takes the validator
    /// through three kinds of value. The frames share this one instance, so a change here alters
    /// all of them that use it.
    /// </summary>
    private static readonly Dictionary<string, WireValue> Props = new()
    {
        ["m"] = WireValue.Of("ClassicTwoPlayer500"),
        ["fp"] = WireValue.Of(1),
        ["none"] = WireValue.None,
    };

    /// <summary>
    /// Lazy: the writers run anew at each enumeration. The same name can come back under two sets,
    /// as "connected" does for both servers, so a lookup needs the set as well as the name.
    /// </summary>
    public static IEnumerable<(FrameSet Set, string Name, byte[] Frame)> All()
    {
        foreach (var (name, frame) in Room())
            yield return (FrameSet.RoomClient, name, frame);
        foreach (var (name, frame) in RoomServer())
            yield return (FrameSet.RoomServer, name, frame);
        foreach (var (name, frame) in Chat())
            yield return (FrameSet.ChatClient, name, frame);
        foreach (var (name, frame) in ChatServer())
            yield return (FrameSet.ChatServer, name, frame);
    }

    /// <summary>
    /// Serves both client lists, so a change to its fields has to suit the room and the chat schema
    /// alike.
    /// </summary>
    public static byte[] Authenticate() => new FrameWriter(OpCode.Authenticate).Name("korvella").Name("1.4")
        .Name("0123456789ABCDEF").StringTable(new Dictionary<string, string>
        {
            ["username"] = "0123456789ABCDEF",
            ["Token"] = "abc.def",
        }).ToArray();

    private static IEnumerable<(string, byte[])> Room()
    {
        yield return ("authenticate", Authenticate());
        // The ñ takes two bytes in UTF-8, so this name has four characters but five bytes; a
        // length counted in characters would not fit.
        yield return ("set nickname", new FrameWriter(OpCode.SetNickname).Int32(1).Name("ñick").ToArray());
        yield return ("join lobby", new FrameWriter(OpCode.JoinLobby).Int32(2).ToArray());
        yield return ("leave lobby", new FrameWriter(OpCode.LeaveLobby).Int32(3).ToArray());
        // The byte after the properties belongs to the frame; without it the frame would count as
        // cut short and be refused.
        yield return ("join random",
            new FrameWriter(OpCode.JoinRandomRoom).Int32(4).Properties(Props).Byte(0).ToArray());
        yield return ("create", new FrameWriter(OpCode.CreateRoom).Int32(5).Name("12345678").Byte(4)
            .Byte((byte)(RoomFlags.Open | RoomFlags.Visible)).Properties(Props).NameList(["m"]).ToArray());
        yield return ("join", new FrameWriter(OpCode.JoinRoom).Int32(6).Name("12345678").ToArray());
        yield return ("leave", new FrameWriter(OpCode.LeaveRoom).Int32(7).ToArray());
        yield return ("flags", new FrameWriter(OpCode.SetRoomFlags).Int32(8).Byte(3).Byte(0).ToArray());
        // RaiseEvent is sampled three times, with no value, a negative integer and a text, because
        // each kind of value has its own layout and so its own places to be cut.
        yield return ("event none", new FrameWriter(OpCode.RaiseEvent).Byte(171).Value(WireValue.None).ToArray());
        yield return ("event int", new FrameWriter(OpCode.RaiseEvent).Byte(172).Value(WireValue.Of(-5)).ToArray());
        yield return ("event text", new FrameWriter(OpCode.RaiseEvent).Byte(50).Value(WireValue.Of("6;1")).ToArray());
        yield return ("look up", new FrameWriter(OpCode.LookUpRoom).Int32(10).Name("12345678").ToArray());
        yield return ("find held seat", new FrameWriter(OpCode.FindHeldSeat).Int32(11).ToArray());
        yield return ("watch table", new FrameWriter(OpCode.WatchTable).Int32(12).Name("A1B2C3D4").ToArray());
        yield return ("stop watching", new FrameWriter(OpCode.StopWatching).Int32(13).ToArray());
    }

    /// <summary>
    /// Both server lists yield these, so a frame added here must have an op code that is valid for
    /// the room server and the chat server; otherwise the op code comparison fails for one of them.
    /// </summary>
    private static IEnumerable<(string, byte[])> Shared()
    {
        yield return ("connected", new FrameWriter(OpCode.Connected).Name("u").Name("u").ToArray());
        yield return ("result", new FrameWriter(OpCode.Result).Int32(9).Byte((byte)ErrorCode.RoomFull).Text("full")
            .ToArray());
        yield return ("error", new FrameWriter(OpCode.Error).Byte((byte)ErrorCode.Throttled).Text("slow down")
            .ToArray());
        // The empty text shows that a message may have no characters and still be well formed.
        yield return ("disconnect", new FrameWriter(OpCode.Disconnect).Byte((byte)DisconnectCause.Flooding).Text("")
            .ToArray());
    }

    private static IEnumerable<(string, byte[])> RoomServer()
    {
        foreach (var shared in Shared())
            yield return shared;
        // The count goes in before the entries, so exactly two rooms must be appended before
        // ToArray. A third room without a higher count would be trailing bytes, and a missing one
        // would read as a cut frame. The second room has no properties, which covers the empty
        // table.
        var list = new FrameWriter(OpCode.RoomList).Count(2, 200, "rooms", byteCount: false);
        list.Name("a").Byte(1).Byte(2).Byte(3).Properties(Props);
        list.Name("b").Byte(0).Byte(4).Byte(1).Properties(new Dictionary<string, WireValue>());
        yield return ("room list", list.ToArray());
        // Same pattern as the room list: the count of two promises the two members appended below,
        // each a number and a name. Here the count is written with byteCount true, for the rooms
        // with false.
        var joined = new FrameWriter(OpCode.JoinedRoom).Int32(5).Name("r1").Byte(4).Byte(3).Properties(Props)
            .NameList(["m"]).Int32(2).Int32(1).Count(2, 32, "members", byteCount: true);
        joined.Int32(1).Name("alice").Int32(2).Name("bob");
        yield return ("joined room", joined.ToArray());
        yield return ("player joined", new FrameWriter(OpCode.PlayerJoined).Int32(3).Name("carol").ToArray());
        yield return ("player left", new FrameWriter(OpCode.PlayerLeft).Int32(3).ToArray());
        yield return ("master", new FrameWriter(OpCode.MasterChanged).Int32(2).ToArray());
        yield return ("renamed", new FrameWriter(OpCode.NicknameChanged).Int32(2).Name("b").ToArray());
        yield return ("flags changed", new FrameWriter(OpCode.RoomFlagsChanged).Byte(0).ToArray());
        yield return ("event", new FrameWriter(OpCode.Event).Int32(1).Name("alice").Byte(50)
            .Value(WireValue.Of("6;0")).ToArray());
        yield return ("room found", new FrameWriter(OpCode.RoomFound).Int32(10).Name("12345678").Byte(1).Byte(4)
            .Byte((byte)RoomFlags.Open).Properties(new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(500) })
            .ToArray());
        yield return ("held seat", new FrameWriter(OpCode.HeldSeat).Int32(11).Name("12345678").Int32(18).ToArray());
    }

    private static IEnumerable<(string, byte[])> Chat()
    {
        yield return ("authenticate", Authenticate());
        yield return ("subscribe",
            new FrameWriter(OpCode.Subscribe).Int32(1).NameList(["invitationsChannel"]).ToArray());
        // An empty list is well formed too; together with the follow frames this covers lists of
        // none, one and two names.
        yield return ("unsubscribe", new FrameWriter(OpCode.Unsubscribe).Int32(2).NameList([]).ToArray());
        yield return ("status", new FrameWriter(OpCode.SetStatus).Int32(3).Byte(2).ToArray());
        yield return ("follow", new FrameWriter(OpCode.Follow).Int32(4).NameList(["a", "b"]).ToArray());
        yield return ("unfollow", new FrameWriter(OpCode.Unfollow).Int32(5).NameList(["a"]).ToArray());
        // The semicolons are part of one text field and mean nothing to the frame's own layout.
        yield return ("private", new FrameWriter(OpCode.SendPrivateMessage).Int32(6).Name("b")
            .Text("INVITE_TO_PLAY_PRIVATE;Ann;500;01234567").ToArray());
    }

    private static IEnumerable<(string, byte[])> ChatServer()
    {
        foreach (var shared in Shared())
            yield return shared;
        // Zero is the low end of the status byte.
        yield return ("status update", new FrameWriter(OpCode.StatusUpdate).Name("a").Byte(0).ToArray());
        yield return ("private message", new FrameWriter(OpCode.PrivateMessage).Name("a").Text("hi").ToArray());
    }
}
