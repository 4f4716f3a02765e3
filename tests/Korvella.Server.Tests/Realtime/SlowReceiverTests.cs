using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>A member that reads nothing while the others send: it is dropped, and the room goes on.</summary>
public sealed class SlowReceiverTests : IAsyncLifetime
{
    private const byte BigCode = 60;

    private ServerInstance? _server;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(new Dictionary<string, string>
    {
        ["Realtime:FramesPerSecond"] = "1000000",
        ["Realtime:FrameBurst"] = "1000000",
        ["Realtime:SendQueueLimit"] = "32",
    });

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    [Fact]
    public async Task A_member_that_reads_nothing_is_dropped_and_the_sender_goes_on()
    {
        var name = "slow-" + Player.NewId();
        await using var sender = await RawSocket.OpenAsync(_server!);
        await sender.SendAsync(new FrameWriter(OpCode.CreateRoom).Int32(1).Name(name).Byte(4).Byte(3)
            .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray());
        Assert.NotNull(await sender.ReceiveUntilAsync(OpCode.JoinedRoom));
        await using var sink = await RawSocket.OpenAsync(_server!);
        await sink.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
        Assert.NotNull(await sink.ReceiveUntilAsync(OpCode.JoinedRoom));
        await using var reader = await RawSocket.OpenAsync(_server!);
        await reader.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
        Assert.NotNull(await reader.ReceiveUntilAsync(OpCode.JoinedRoom));

        // Large events, one at a time so the member that reads keeps up, until the socket buffers of the
        // member that stops reading are full, its queue overflows and it is let go (a few seconds).
        // Of a code the room does not budget as chat: only the frame size bounds it.
        var big = new FrameWriter(OpCode.RaiseEvent).Byte(BigCode)
            .Value(WireValue.Of(new string('x', ProtocolLimits.MaxTextBytes - 16))).ToArray();
        byte[]? left = null;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (left == null && DateTime.UtcNow < until)
        {
            await sender.SendAsync(big);
            while (true)
            {
                var (op, frame) = await reader.ReceiveAsync(20);
                Assert.NotNull(frame);
                if (op == OpCode.PlayerLeft)
                    left = frame;
                if (op is OpCode.Event or OpCode.PlayerLeft)
                    break;
            }
        }

        Assert.NotNull(left);
        Assert.Equal(2, Number(left));
        // The sender was not held up: its next event still reaches the member that reads.
        await sender.SendAsync(new FrameWriter(OpCode.RaiseEvent).Byte(179).Value(WireValue.Of(0)).ToArray());
        byte[]? next;
        do
            next = await reader.ReceiveUntilAsync(OpCode.Event, 20);
        while (next != null && Code(next) == BigCode);
        Assert.NotNull(next);
        Assert.Equal(179, Code(next));
    }

    /// <summary>The member number a PlayerLeft frame names.</summary>
    private static int Number(byte[] frame)
    {
        var reader = new FrameReader(frame);
        return reader.TryReadOpCode(out _) && reader.TryReadInt32(out var number) ? number : -1;
    }

    /// <summary>The code of an event frame.</summary>
    private static int Code(byte[] frame)
    {
        var reader = new FrameReader(frame);
        return reader.TryReadOpCode(out _) && reader.TryReadInt32(out _) && reader.TryReadName(out _)
            && reader.TryReadByte(out var code) ? code : -1;
    }
}
