/*
 * Drives the server with a raw WebSocket that writes its own frames, beside ordinary clients, and
 * checks what the misbehaving connection is told and what the others notice. The room tests start
 * from RoomWithRawMemberAsync, where the raw socket joins last as member 3. They send bytes
 * through it, read back an Error frame or a disconnect cause, and then look at what bob heard and
 * whether alice saw a member leave. The class shares one server through its fixture, so rooms take
 * a fresh name each time.
 */
using System.Net.WebSockets;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Clients that misbehave: each is refused or dropped with a reason, and the room and its other members
/// go on as before.
/// </summary>
public sealed class RoomAbuseTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerInstance Server => fixture.Server;

    /// <summary>Two well-behaved members and the misbehaving raw socket in one room.</summary>
    private async Task<(Player Alice, Player Bob, RawSocket Raw, string Room)> RoomWithRawMemberAsync()
    {
        var name = "abuse-" + Player.NewId();
        var alice = await Player.ConnectAsync(Server);
        var bob = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
        await bob.Client.JoinRoomAsync(name);
        var raw = await RawSocket.OpenAsync(Server);
        await raw.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
        Assert.NotNull(await raw.ReceiveUntilAsync(OpCode.JoinedRoom));
        // Until alice counts three members she may not have heard of the join, and the tests that
        // later wait for exactly one departure in her list depend on it.
        await alice.Until(() => alice.Client.Members.Count == 3, "the raw member");
        return (alice, bob, raw, name);
    }

    /// <summary>The room still relays between the well-behaved members.</summary>
    private static async Task AssertRoomStillWorksAsync(Player alice, Player bob)
    {
        // Bob may already hold events with this code, so the check is for one more than before and
        // not for a fixed total.
        var before = await bob.Read(() => bob.Events.Count(e => e.Code == 51));
        Assert.True(await alice.Read(() => alice.Client.RaiseEvent(51, EventContent.Of("0;0;6"), true)));
        await bob.Until(() => bob.Events.Count(e => e.Code == 51) == before + 1, "alice's event");
        Assert.True(await bob.Read(() => bob.Client.IsConnected));
    }

    [Fact]
    public async Task A_client_cannot_name_another_sender_the_server_stamps_its_own_number_and_nickname()
    {
        var (alice, bob, raw, _) = await RoomWithRawMemberAsync();
        // A deconstructed tuple cannot be declared with await using, so these aliases are what
        // disposes the three connections. They go in reverse order, the raw socket first and alice
        // last.
        await using var a = alice;
        await using var b = bob;
        await using var r = raw;
        var aliceNumber = await alice.Read(() => alice.Client.LocalNumberOrZero());

        // A frame laid out as the server's own event, naming alice as its sender.
        await raw.SendAsync(new FrameWriter(OpCode.Event).Int32(aliceNumber).Name(alice.UserId).Byte(50)
            .Value(WireValue.Of("6;0")).ToArray());
        // An Error frame carries its code in the byte after the op code. The server does not
        // accept the Event op from a client at all, so the sender named inside it never comes into
        // play.
        var refused = await raw.ReceiveUntilAsync(OpCode.Error);
        Assert.Equal(ErrorCode.UnknownOpCode, (ErrorCode)refused![1]);
        // Taking alice's nickname is refused too.
        await raw.SendAsync(new FrameWriter(OpCode.SetNickname).Int32(2).Name(alice.UserId).ToArray());
        // In a Result frame the code is read at index 5, not at index 1 as in an Error frame.
        var result = await raw.ReceiveUntilAsync(OpCode.Result);
        Assert.Equal(ErrorCode.InvalidValue, (ErrorCode)result![5]);

        await raw.SendAsync(new FrameWriter(OpCode.RaiseEvent).Byte(50).Value(WireValue.Of("6;0")).ToArray());

        // Had the forged frame been relayed, it would have come first, and the comparison of
        // Events[0] below would fail on its sender.
        await bob.Until(() => bob.Events.Count == 1, "the raw member's event");
        var e = await bob.Read(() => bob.Events[0]);
        Assert.Equal((raw.UserId, 3, EventContent.Of("6;0")), (e.SenderNickname, e.SenderNumber, e.Content));
        Assert.DoesNotContain(await bob.Read(() => bob.Events.ToList()), x => x.SenderNickname == alice.UserId);
    }

    [Fact]
    public async Task An_oversized_frame_closes_only_that_connection()
    {
        var (alice, bob, raw, _) = await RoomWithRawMemberAsync();
        await using var a = alice;
        await using var b = bob;
        await using var r = raw;

        var huge = new byte[ProtocolLimits.MaxFrameBytes + 100];
        // A known op code leaves the size as the reason for closing, not an unknown operation.
        huge[0] = (byte)OpCode.RaiseEvent;
        await raw.SendAsync(huge);

        Assert.Equal(DisconnectCause.FrameTooLarge, await raw.DisconnectCauseAsync());
        await alice.Until(() => alice.Left.Count == 1, "the raw member to be dropped");
        // This has to come before the relay check below, which itself sends bob an event.
        Assert.Empty(await bob.Read(() => bob.Events.ToList()));
        await AssertRoomStillWorksAsync(alice, bob);
    }

    /// <summary>
    /// Each size is sent whole and in three pieces. In three, no single piece is over the cap, so
    /// the closed row shows that the limit counts the whole message and not each piece.
    /// </summary>
    public static TheoryData<int, int, string> LargeFrames => new()
    {
        // the frame's size in bytes, the pieces it is sent in, what becomes of it
        { 8000, 1, "relayed" },
        { 8000, 3, "relayed" },
        // At the cap the frame is read whole (and refused: no text of an event is that long), one byte
        // more and the connection is closed before the rest is read.
        { ProtocolLimits.MaxFrameBytes, 1, "refused" },
        { ProtocolLimits.MaxFrameBytes, 3, "refused" },
        { ProtocolLimits.MaxFrameBytes + 1, 1, "closed" },
        { ProtocolLimits.MaxFrameBytes + 1, 3, "closed" },
    };

    [Theory]
    [MemberData(nameof(LargeFrames))]
    public async Task A_large_frame_is_read_whole_or_in_pieces_up_to_the_cap_and_one_byte_more_closes_it(
        int size, int pieces, string outcome)
    {
        var (alice, bob, raw, _) = await RoomWithRawMemberAsync();
        await using var a = alice;
        await using var b = bob;
        await using var r = raw;

        // An event of one text: as many bytes of text as make the whole frame this size.
        var overhead = new FrameWriter(OpCode.RaiseEvent).Byte(172).Value(WireValue.Of("")).ToArray().Length;
        // Each x is one byte in UTF-8, so text and frame grow together: with five bytes of
        // overhead, a frame of 8000 takes 7995 characters. The length assertion below confirms the
        // sum.
        var text = new string('x', size - overhead);
        // The refused and closed frames are an op, a code and zeros. The first zero already reads
        // as a complete empty value, which makes the rest trailing bytes.
        var frame = outcome == "relayed"
            ? new FrameWriter(OpCode.RaiseEvent).Byte(172).Value(WireValue.Of(text)).ToArray()
            : [(byte)OpCode.RaiseEvent, 172, .. new byte[size - 2]];
        Assert.Equal(size, frame.Length);
        // Rounds up so that the loop never needs an extra piece: 8000 bytes in 3 give 2667, 2667
        // and 2666.
        var piece = (frame.Length + pieces - 1) / pieces;
        for (var at = 0; at < frame.Length; at += piece)
        {
            var end = Math.Min(frame.Length, at + piece);
            // Only the last piece carries the end-of-message flag, so the server receives one
            // WebSocket message however it is cut.
            await raw.Socket.SendAsync(frame.AsMemory(at, end - at), System.Net.WebSockets.WebSocketMessageType.Binary,
                end == frame.Length, CancellationToken.None);
        }

        switch (outcome)
        {
            case "relayed":
                await bob.Until(() => bob.Events.Count == 1, "the large event");
                Assert.Equal(EventContent.Of(text), (await bob.Read(() => bob.Events[0])).Content);
                break;
            case "refused":
                var error = await raw.ReceiveUntilAsync(OpCode.Error);
                Assert.Equal(ErrorCode.MalformedFrame, (ErrorCode)error![1]);
                // A good event on the same socket shows that the refusal did not cost the
                // connection.
                await raw.SendAsync(new FrameWriter(OpCode.RaiseEvent).Byte(50).Value(WireValue.Of("6;0")).ToArray());
                await bob.Until(() => bob.Events.Count == 1, "the next event of the same connection");
                break;
            default:
                Assert.Equal(DisconnectCause.FrameTooLarge, await raw.DisconnectCauseAsync());
                await alice.Until(() => alice.Left.Count == 1, "the raw member to be dropped");
                Assert.Empty(await bob.Read(() => bob.Events.ToList()));
                break;
        }
    }

    /// <summary>
    /// Each row breaks a different rule. The one cut short announces ten bytes of text and brings
    /// one, the trailing one adds a byte after a complete event, and 0xC3 opens a two-byte UTF-8
    /// character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFrames() => new()
    {
        { "empty", [] },
        { "unknown op", [0x7E, 1, 2, 3] },
        { "cut short", [(byte)OpCode.RaiseEvent, 50, 2, 10, 0, (byte)'a'] },
        { "bad value tag", [(byte)OpCode.RaiseEvent, 50, 7] },
        { "code 250", [(byte)OpCode.RaiseEvent, 250, 0] },
        { "trailing bytes", [(byte)OpCode.RaiseEvent, 50, 0, 0] },
        { "invalid UTF-8", [(byte)OpCode.RaiseEvent, 50, 2, 2, 0, 0xC3, 0x28] },
    };

    [Theory]
    [MemberData(nameof(MalformedFrames))]
    public async Task A_malformed_frame_gets_an_error_and_reaches_nobody(string name, byte[] frame)
    {
        var (alice, bob, raw, _) = await RoomWithRawMemberAsync();
        await using var a = alice;
        await using var b = bob;
        await using var r = raw;

        await raw.SendAsync(frame);

        var error = await raw.ReceiveUntilAsync(OpCode.Error);
        Assert.True(error != null, name);
        // The rows fail at different stages of reading, so any of these three codes is accepted.
        // The name in the assertion above tells which row failed.
        Assert.Contains((ErrorCode)error[1], new[] { ErrorCode.MalformedFrame, ErrorCode.UnknownOpCode,
            ErrorCode.InvalidValue });
        // The connection stays and still works; the others heard nothing of the bad frame.
        await raw.SendAsync(new FrameWriter(OpCode.RaiseEvent).Byte(179).Value(WireValue.Of(0)).ToArray());
        await bob.Until(() => bob.Events.Count == 1, "the raw member's good event");
        // The bad event frames carry code 50 or 250, so 179 proves that bob's one event is the
        // good one.
        Assert.Equal(179, (await bob.Read(() => bob.Events[0])).Code);
        await AssertRoomStillWorksAsync(alice, bob);
    }

    [Fact]
    public async Task A_stream_of_malformed_frames_closes_the_connection()
    {
        await using var raw = await RawSocket.OpenAsync(Server);
        // One such frame only earns an Error, as the test above shows. Here it is the number of
        // them that ends the connection, and no room is needed for that.
        for (var i = 0; i < 30; i++)
            await raw.SendAsync([0x7E]);

        Assert.Equal(DisconnectCause.TooManyErrors, await raw.DisconnectCauseAsync());
    }

    [Fact]
    public async Task A_flood_is_throttled_then_dropped_and_the_room_goes_on()
    {
        var (alice, bob, raw, _) = await RoomWithRawMemberAsync();
        await using var a = alice;
        await using var b = bob;
        await using var r = raw;

        var frame = new FrameWriter(OpCode.RaiseEvent).Byte(179).Value(WireValue.Of(0)).ToArray();
        // The flood runs beside the test so that the Throttled error can be read while frames are
        // still going out. A WebSocketException is the expected end of it, when the server closes
        // the socket during the loop.
        var sending = Task.Run(async () =>
        {
            try
            {
                for (var i = 0; i < 2000; i++)
                    await raw.SendAsync(frame);
            }
            catch (WebSocketException)
            {
                // Dropped mid-flood.
            }
        });

        var throttled = await raw.ReceiveUntilAsync(OpCode.Error);
        Assert.Equal(ErrorCode.Throttled, (ErrorCode)throttled![1]);
        Assert.Equal(DisconnectCause.Flooding, await raw.DisconnectCauseAsync());
        // Joins the sender before the socket is disposed, and lets any other exception from it
        // fail the test.
        await sending;
        await alice.Until(() => alice.Left.Count == 1, "the flooder to be dropped");
        // No more than the burst (plus what trickled in at the average rate) got through.
        Assert.InRange(await bob.Read(() => bob.Events.Count), 1, 150);
        await AssertRoomStillWorksAsync(alice, bob);
    }

    [Fact]
    public async Task The_first_frame_must_authenticate()
    {
        await using var raw = await RawSocket.OpenAsync(Server, authenticate: false);

        // The frame itself is well formed. What is wrong is only that it comes before
        // authentication.
        await raw.SendAsync(new FrameWriter(OpCode.JoinLobby).Int32(1).ToArray());

        Assert.Equal(DisconnectCause.ProtocolError, await raw.DisconnectCauseAsync());
    }

    [Fact]
    public async Task A_plain_request_to_the_endpoint_gets_a_clear_error()
    {
        using var http = Server.CreateClient();

        // A GET without the WebSocket handshake has to be answered as ordinary HTTP, with a body
        // that says what the endpoint expects.
        var response = await http.GetAsync("/realtime");

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("WebSocket", await response.Content.ReadAsStringAsync());
    }
}
