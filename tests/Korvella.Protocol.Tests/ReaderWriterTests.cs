/*
 * Round-trips wire fields through FrameWriter and FrameReader and checks how both sides fail. A
 * frame carries no field names, so the reads must come in the order of the writes, with the op
 * code first. A bad read makes the reader return false and keep a reason in Error, while the
 * writer throws on a value over a limit.
 */
namespace Korvella.Protocol.Tests;

public sealed class ReaderWriterTests
{
    [Fact]
    public void Fields_read_back_as_written()
    {
        var props = new Dictionary<string, WireValue>
        {
            ["m"] = WireValue.Of("QuickFourPlayer1000"),
            ["fp"] = WireValue.Of(int.MinValue),
            ["x"] = WireValue.None,
        };
        // Name and Text hold non-ASCII characters, so their byte length differs from their
        // character count: 4000 'ß' take 8000 bytes in UTF-8.
        var frame = new FrameWriter(OpCode.CreateRoom).Int32(-7).Name("Zoë 房间").Byte(4).Bool(true)
            .Properties(props).NameList(["m", "fp"]).Text(new string('ß', 4000)).ToArray();

        var reader = new FrameReader(frame);
        Assert.True(reader.TryReadOpCode(out var op));
        Assert.Equal(OpCode.CreateRoom, op);
        Assert.True(reader.TryReadInt32(out var request));
        Assert.Equal(-7, request);
        Assert.True(reader.TryReadName(out var name));
        Assert.Equal("Zoë 房间", name);
        Assert.True(reader.TryReadByte(out var max));
        Assert.Equal(4, max);
        Assert.True(reader.TryReadBool(out var flag));
        Assert.True(flag);
        Assert.True(reader.TryReadProperties(out var readProps));
        Assert.Equal(props, readProps);
        Assert.True(reader.TryReadNameList(out var list));
        Assert.Equal(["m", "fp"], list);
        Assert.True(reader.TryReadText(out var text));
        Assert.Equal(new string('ß', 4000), text);
        Assert.True(reader.ExpectEnd());
        Assert.Null(reader.Error);
    }

    [Fact]
    public void After_the_first_fault_every_read_fails_and_the_first_reason_stays()
    {
        // Two bytes are too few for an Int32. The single byte asked for next would still fit, so
        // its failure shows that the fault sticks.
        var reader = new FrameReader([1, 2]);

        Assert.False(reader.TryReadInt32(out _));
        var first = reader.Error;
        Assert.False(reader.TryReadByte(out _));
        Assert.False(reader.ExpectEnd());
        Assert.Equal(first, reader.Error);
    }

    /// <summary>
    /// Limits count bytes, not characters: 65 'é' are 130 bytes in UTF-8. The writes are wrapped in
    /// actions so that they throw inside the test.
    /// </summary>
    public static TheoryData<string, Action> OverLimits() => new()
    {
        { "name", () => new FrameWriter(OpCode.JoinRoom).Name(new string('a', ProtocolLimits.MaxNameBytes + 1)) },
        { "multi-byte name", () => new FrameWriter(OpCode.JoinRoom).Name(new string('é', 65)) },
        { "text", () => new FrameWriter(OpCode.RaiseEvent).Text(new string('a', ProtocolLimits.MaxTextBytes + 1)) },
        { "properties", () => new FrameWriter(OpCode.CreateRoom).Properties(
            Enumerable.Range(0, 33).ToDictionary(i => i.ToString(), _ => WireValue.None)) },
        { "list", () => new FrameWriter(OpCode.Follow).NameList(Enumerable.Repeat("a", 513).ToList()) },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void The_writer_refuses_a_value_over_a_wire_limit(string what, Action write)
    {
        Assert.Throws<ArgumentException>(write);
        Assert.NotNull(what);
    }
}
