/*
 * Checks FrameSchema.TryValidate from both sides: the frames of SampleFrames must pass for the
 * side they belong to, and shortened, lengthened or deliberately broken ones must be refused with
 * the right error code. Samples hands the theory only a set and a name, and the theory looks the
 * bytes up again through SampleFrames.All. A separate fact holds the samples against
 * FrameSchema.OpCodesOf, so an op code without a sample fails here.
 */
namespace Korvella.Protocol.Tests;

public sealed class FrameSchemaTests
{
    public static TheoryData<FrameSet, string> Samples()
    {
        var data = new TheoryData<FrameSet, string>();
        foreach (var (set, name, _) in SampleFrames.All())
            data.Add(set, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_well_formed_frame_validates_and_every_cut_of_it_is_refused(FrameSet set, string name)
    {
        // Single throws unless exactly one sample matches, so a name may occur once per side;
        // "authenticate" exists for both clients and is told apart by the set.
        var frame = SampleFrames.All().Single(s => s.Set == set && s.Name == name).Frame;

        Assert.True(FrameSchema.TryValidate(frame, set, out _, out var error), error.ToString());
        // Runs from the empty frame up to one byte short of the whole: a frame of five bytes is
        // tried at 0, 1, 2, 3 and 4.
        for (var cut = 0; cut < frame.Length; cut++)
            Assert.False(FrameSchema.TryValidate(frame.AsSpan(0, cut), set, out _, out _), $"cut at {cut}");
        // A complete frame with one byte more must fail too, so the validator has to account for
        // the frame's full length.
        Assert.False(FrameSchema.TryValidate([.. frame, 0], set, out _, out var trailing));
        Assert.Equal(ErrorCode.MalformedFrame, trailing.Code);
    }

    [Fact]
    public void Every_op_code_of_every_side_has_a_sample_frame()
    {
        foreach (var set in Enum.GetValues<FrameSet>())
        {
            // The first byte is the op code. The set folds samples that share one, such as the
            // three RaiseEvent frames, and both sides are sorted because Assert.Equal compares
            // sequences in order.
            var sampled = SampleFrames.All().Where(s => s.Set == set).Select(s => (OpCode)s.Frame[0]).ToHashSet();
            Assert.Equal(FrameSchema.OpCodesOf(set).OrderBy(o => o), sampled.OrderBy(o => o));
        }
    }

    /// <summary>
    /// Every row is judged as a room client's frame, so an op code of another side counts as
    /// unknown. Text lengths are two bytes, low byte first: 0x01, 0x20 is 8193 and matches the
    /// bytes that follow, so only the limit is broken, while 0xFF, 0x00 claims 255 bytes where one
    /// follows. The duplicate key is written by hand because a dictionary cannot hold it twice.
    /// </summary>
    public static TheoryData<string, byte[], ErrorCode> BadFrames() => new()
    {
        { "empty", [], ErrorCode.MalformedFrame },
        { "unknown op", [0x7F], ErrorCode.UnknownOpCode },
        { "server op from a client", [(byte)OpCode.Event, 1, 0, 0, 0], ErrorCode.UnknownOpCode },
        { "chat op on the room endpoint", new FrameWriter(OpCode.SetStatus).Int32(1).Byte(2).ToArray(),
            ErrorCode.UnknownOpCode },
        { "event code 200", new FrameWriter(OpCode.RaiseEvent).Byte(200).Value(WireValue.None).ToArray(),
            ErrorCode.InvalidValue },
        { "unknown value tag", new FrameWriter(OpCode.RaiseEvent).Byte(1).Byte(9).ToArray(), ErrorCode.MalformedFrame },
        { "text longer than the frame", [(byte)OpCode.RaiseEvent, 1, 2, 0xFF, 0x00, (byte)'a'],
            ErrorCode.MalformedFrame },
        { "text over the limit", [(byte)OpCode.RaiseEvent, 1, 2, 0x01, 0x20, .. new byte[8193]],
            ErrorCode.MalformedFrame },
        { "invalid UTF-8", [(byte)OpCode.JoinRoom, 0, 0, 0, 0, 2, 0, 0xC3, 0x28], ErrorCode.MalformedFrame },
        { "name over the limit", new FrameWriter(OpCode.JoinRoom).Int32(1).Text(new string('x', 129)).ToArray(),
            ErrorCode.MalformedFrame },
        { "looked-up name over the limit",
            new FrameWriter(OpCode.LookUpRoom).Int32(1).Text(new string('7', 129)).ToArray(), ErrorCode.MalformedFrame },
        { "flag byte 4", new FrameWriter(OpCode.SetRoomFlags).Int32(1).Byte(4).Byte(0).ToArray(),
            ErrorCode.InvalidValue },
        { "33 players", new FrameWriter(OpCode.CreateRoom).Int32(1).Name("").Byte(33).Byte(3)
            .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray(), ErrorCode.InvalidValue },
        { "duplicate property key", [.. new FrameWriter(OpCode.JoinRandomRoom).Int32(1).Byte(2)
            .Name("m").Value(WireValue.None).Name("m").Value(WireValue.None).Byte(0).ToArray()],
            ErrorCode.MalformedFrame },
        { "list count past the end", [(byte)OpCode.CreateRoom, 0, 0, 0, 0, 0, 0, 4, 3, 0, 0xFF, 0x01],
            ErrorCode.MalformedFrame },
        { "frame over the cap", [(byte)OpCode.RaiseEvent, .. new byte[ProtocolLimits.MaxFrameBytes]],
            ErrorCode.MalformedFrame },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_bad_room_client_frame_is_refused_with_a_reason(string name, byte[] frame, ErrorCode expected)
    {
        Assert.False(FrameSchema.TryValidate(frame, FrameSet.RoomClient, out _, out var error), name);
        Assert.Equal(expected, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(255)]
    public void A_status_above_six_is_refused(byte status)
    {
        // SetStatus has to be checked as a chat client's frame; for a room client it would fail
        // earlier with UnknownOpCode, as BadFrames shows.
        var frame = new FrameWriter(OpCode.SetStatus).Int32(1).Byte(status).ToArray();

        Assert.False(FrameSchema.TryValidate(frame, FrameSet.ChatClient, out _, out var error));
        Assert.Equal(ErrorCode.InvalidValue, error.Code);
    }
}
