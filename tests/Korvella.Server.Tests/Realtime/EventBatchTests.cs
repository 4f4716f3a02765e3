using System.Net.WebSockets;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Grains;
using Korvella.Server.Tests.Hosting;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Members that send events back to back, faster than one relay call each: the server sends them on
/// to the room many to a call, and each must still come out as if it had been sent alone.
/// </summary>
public sealed class EventBatchTests : IAsyncLifetime
{
    private ServerInstance? _server;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(new Dictionary<string, string>
    {
        ["Realtime:FramesPerSecond"] = "1000000",
        ["Realtime:FrameBurst"] = "1000000",
        ["Realtime:SendQueueLimit"] = "1000000",
        ["Realtime:ChatPerSecond"] = "1000000",
        ["Realtime:ChatBurst"] = "1000000",
    });

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    private static byte[] Event(byte code, WireValue content) =>
        new FrameWriter(OpCode.RaiseEvent).Byte(code).Value(content).ToArray();

    /// <summary>Raw members in one new room, the first its creator; each joined before the next joins.</summary>
    private async Task<(RawSocket[] Members, string Room)> RoomAsync(int count, RawSocket? first = null)
    {
        var name = "batch-" + Player.NewId();
        var members = new RawSocket[count];
        for (var i = 0; i < count; i++)
        {
            members[i] = i == 0 && first != null ? first : await RawSocket.OpenAsync(_server!);
            await members[i].SendAsync(i == 0
                ? new FrameWriter(OpCode.CreateRoom).Int32(1).Name(name).Byte(4).Byte(3)
                    .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray()
                : new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
            Assert.NotNull(await members[i].ReceiveUntilAsync(OpCode.JoinedRoom));
        }

        // Everyone has heard of everyone who came after it.
        for (var i = 0; i < count - 1; i++)
        {
            for (var j = i + 1; j < count; j++)
                Assert.NotNull(await members[i].ReceiveUntilAsync(OpCode.PlayerJoined));
        }

        return (members, name);
    }

    /// <summary>What one receiver heard: (sender number, content) of events, and the other frames' ops.</summary>
    private sealed class Heard
    {
        public List<(int Sender, WireValue Content, byte Code)> Events { get; } = [];

        public List<OpCode> Ops { get; } = [];

        public List<byte[]> Errors { get; } = [];
    }

    /// <summary>Reads frames until <paramref name="done"/> says so or the socket ends.</summary>
    private static async Task<Heard> ListenAsync(RawSocket socket, Func<Heard, bool> done, double seconds = 30)
    {
        var heard = new Heard();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[ProtocolLimits.MaxFrameBytes * 2];
        try
        {
            while (!done(heard))
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.Socket.ReceiveAsync(buffer.AsMemory(count), timeout.Token);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                var reader = new FrameReader(buffer.AsSpan(0, count));
                reader.TryReadOpCode(out var op);
                heard.Ops.Add(op);
                if (op == OpCode.Event && reader.TryReadInt32(out var sender) && reader.TryReadName(out _)
                    && reader.TryReadByte(out var code) && reader.TryReadValue(out var content))
                    heard.Events.Add((sender, content, code));
                else if (op == OpCode.Error)
                    heard.Errors.Add(buffer[..count]);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // Whatever arrived is what the assertions look at.
        }

        return heard;
    }

    [Fact]
    public async Task Each_senders_events_keep_their_order_when_every_member_sends_back_to_back()
    {
        const int perSender = 3000;
        var (members, _) = await RoomAsync(4);
        var listening = members.Select(m => ListenAsync(m, h => h.Events.Count == 3 * perSender)).ToArray();

        await Task.WhenAll(members.Select(m => Task.Run(async () =>
        {
            for (var n = 0; n < perSender; n++)
                await m.SendAsync(Event(172, WireValue.Of(n)));
        })));

        var heard = await Task.WhenAll(listening);
        for (var i = 0; i < members.Length; i++)
        {
            Assert.Equal(3 * perSender, heard[i].Events.Count);
            foreach (var sender in heard[i].Events.GroupBy(e => e.Sender))
                Assert.Equal(Enumerable.Range(0, perSender), sender.Select(e => e.Content.Integer));
            Assert.DoesNotContain(heard[i].Events, e => e.Sender == i + 1);
        }

        foreach (var m in members)
            await m.DisposeAsync();
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("close")]
    public async Task A_member_that_goes_right_after_a_burst_is_heard_leaving_after_every_event(string how)
    {
        const int burst = 2000;
        var (members, _) = await RoomAsync(3, await RawSocket.OpenAsync(_server!, held: true));
        var goes = members[0];
        var stays = members[1..];
        var listening = stays.Select(m => ListenAsync(m, h => h.Ops.Contains(OpCode.PlayerLeft))).ToArray();

        // The burst and the leave reach the server in one write: it reads them far faster than the room
        // takes them, so the leave is read while most of the burst still waits for its relay call.
        goes.Held!.Hold();
        for (var n = 0; n < burst; n++)
            await goes.SendAsync(Event(172, WireValue.Of(n)));
        if (how == "leave")
            await goes.SendAsync(new FrameWriter(OpCode.LeaveRoom).Int32(7).ToArray());
        else
            await goes.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await goes.Held.ReleaseAsync();

        foreach (var heard in await Task.WhenAll(listening))
        {
            Assert.Equal(OpCode.PlayerLeft, heard.Ops[^1]);
            Assert.Equal(Enumerable.Range(0, burst), heard.Events.Select(e => e.Content.Integer));
        }

        if (how == "leave")
        {
            var result = await goes.ReceiveUntilAsync(OpCode.Result);
            Assert.Equal(ErrorCode.Ok, (ErrorCode)result![5]);
        }

        foreach (var m in members)
            await m.DisposeAsync();
    }

    [Fact]
    public async Task A_refused_match_event_among_many_sent_at_once_is_refused_alone()
    {
        const int pairs = 150;
        var name = "batch-referee-" + Player.NewId();
        await using var alice = await Player.ConnectAsync(_server!);
        await alice.Client.CreateRoomAsync(name, new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of("ClassicTwoPlayer500"),
                ["bt"] = EventContent.Of(BotScript.Generate(new Random(3), 20f)),
                ["fp"] = EventContent.Of(0),
            },
        });
        await using var raw = await RawSocket.OpenAsync(_server!);
        await raw.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
        Assert.NotNull(await raw.ReceiveUntilAsync(OpCode.JoinedRoom));
        await alice.Until(() => alice.Client.Members.Count == 2, "the raw member");
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        var started = await ListenAsync(raw, h => h.Events.Any(e => e.Code == (byte)SessionEventCode.StartGame), 10);
        Assert.Contains(started.Events, e => e.Code == (byte)SessionEventCode.StartGame);

        var listening = ListenAsync(raw, h => h.Errors.Count == pairs);
        // Chat and a roll that is no roll, in turn, all at once: only the rolls are refused.
        for (var n = 0; n < pairs; n++)
        {
            await raw.SendAsync(Event(175, WireValue.Of("chat;" + n)));
            await raw.SendAsync(Event(50, WireValue.Of("not a roll")));
        }

        var heard = await listening;
        Assert.Equal(pairs, heard.Errors.Count);
        Assert.All(heard.Errors, e => Assert.Equal(ErrorCode.EventRefused, (ErrorCode)e[1]));
        await alice.Until(() => alice.Events.Count(e => e.Code == 175) == pairs, "every chat phrase", seconds: 30);
        var relayed = await alice.Read(() => alice.Events.Where(e => e.SenderNickname == raw.UserId).ToList());
        Assert.Equal(Enumerable.Range(0, pairs).Select(n => "chat;" + n), relayed.Select(e => e.Content.Text));
        var report = await _server!.Get<IGrainFactory>().GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, name))
            .ReportAsync();
        Assert.Equal(pairs, report.Refusals);
    }

    public static TheoryData<string, bool, bool, bool> AroundTheStart() => new()
    {
        // name, the frames reach the server in one write, the roll goes before the start, refused
        { "a bad roll right behind the start", true, false, true },
        { "a bad roll once the start is heard", false, false, true },
        { "a bad roll right before the start", true, true, false },
    };

    /// <summary>
    /// A start goes through the room's own turn while other events can take a shorter way: an event read
    /// right behind the start must still meet the referee it started, and one before it must not.
    /// </summary>
    [Theory]
    [MemberData(nameof(AroundTheStart))]
    public async Task An_event_next_to_the_masters_start_is_judged_as_its_place_says(string name, bool together,
        bool rollFirst, bool refused)
    {
        var room = "batch-start-" + Player.NewId();
        await using var master = await RawSocket.OpenAsync(_server!, held: true);
        await master.SendAsync(new FrameWriter(OpCode.CreateRoom).Int32(1).Name(room).Byte(2).Byte(3)
            .Properties(new Dictionary<string, WireValue>
            {
                ["m"] = WireValue.Of("ClassicTwoPlayer500"),
                ["bt"] = WireValue.Of(BotScript.Generate(new Random(3), 20f)),
                ["fp"] = WireValue.Of(0),
            }).NameList([]).ToArray());
        Assert.NotNull(await master.ReceiveUntilAsync(OpCode.JoinedRoom));
        await using var other = await RawSocket.OpenAsync(_server!);
        await other.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(room).ToArray());
        Assert.NotNull(await other.ReceiveUntilAsync(OpCode.JoinedRoom));
        Assert.NotNull(await master.ReceiveUntilAsync(OpCode.PlayerJoined));

        var start = Event((byte)SessionEventCode.StartGame, WireValue.Of(0));
        var roll = Event(50, WireValue.Of("not a roll"));
        if (together)
            master.Held!.Hold();
        await master.SendAsync(rollFirst ? roll : start);
        // Apart: the second frame is sent only once the first has gone through the room.
        if (!together)
            Assert.NotNull(await other.ReceiveUntilAsync(OpCode.Event));
        var listening = ListenAsync(other, h => h.Events.Any(e => e.Code == 175));
        await master.SendAsync(rollFirst ? start : roll);
        await master.SendAsync(Event(175, WireValue.Of("done")));
        if (together)
            await master.Held!.ReleaseAsync();

        var heard = await listening;
        Assert.Contains(heard.Events, e => e.Code == 175);
        Assert.Equal(!refused, heard.Events.Any(e => e.Code == 50));
        var report = await _server!.Get<IGrainFactory>().GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, room))
            .ReportAsync();
        Assert.True(report.Refereed, name);
        Assert.Equal(refused ? 1 : 0, report.Refusals);
    }
}
