using System.Net.WebSockets;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.DependencyInjection;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// What a room refuses of a member that no honest device sends: chat beyond its budget or its length,
/// the room's own events, a start from a member that is not the master, and a frame flood however paced.
/// The server's clock stands still unless a test moves it, so the chat budget refills only when told.
/// </summary>
public sealed class RoomLimitTests : IAsyncLifetime
{
    /// <summary>An event the room relays as it is: what the raw member sends last, to know the rest went by.</summary>
    private const byte Marker = (byte)SessionEventCode.ReadyToPlay;

    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero));
    private ServerInstance? _server;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(
        replaceServices: services => services.AddSingleton<TimeProvider>(_clock));

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    private static byte[] Event(byte code, WireValue content) =>
        new FrameWriter(OpCode.RaiseEvent).Byte(code).Value(content).ToArray();

    /// <summary>
    /// A room of a well-behaved master and listener and a raw member; the raw one made the room when
    /// <paramref name="rawIsMaster"/>.
    /// </summary>
    private async Task<(Player Master, Player Listener, RawSocket Raw)> RoomAsync(bool rawIsMaster = false)
    {
        var name = "limits-" + Player.NewId();
        var master = await Player.ConnectAsync(_server!);
        var listener = await Player.ConnectAsync(_server!);
        var raw = await RawSocket.OpenAsync(_server!);
        if (rawIsMaster)
        {
            await raw.SendAsync(new FrameWriter(OpCode.CreateRoom).Int32(1).Name(name).Byte(4).Byte(3)
                .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray());
            Assert.NotNull(await raw.ReceiveUntilAsync(OpCode.JoinedRoom));
            await master.Client.JoinRoomAsync(name);
        }
        else
        {
            await master.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
            await raw.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(name).ToArray());
            Assert.NotNull(await raw.ReceiveUntilAsync(OpCode.JoinedRoom));
        }

        await listener.Client.JoinRoomAsync(name);
        await listener.Until(() => listener.Client.Members.Count == 3, "the whole room");
        return (master, listener, raw);
    }

    /// <summary>
    /// Sends the marker and waits until <paramref name="listener"/> has it: by then what the raw member sent
    /// before it has been relayed or refused. The answer is everything else the listener heard.
    /// </summary>
    private static async Task<List<RoomEvent>> HeardUpToMarkerAsync(RawSocket raw, Player listener)
    {
        var before = await listener.Read(() => listener.Events.Count(e => e.Code == Marker));
        await raw.SendAsync(Event(Marker, WireValue.Of(0)));
        await listener.Until(() => listener.Events.Count(e => e.Code == Marker) > before, "the marker");
        return await listener.Read(() => listener.Events.Where(e => e.Code != Marker).ToList());
    }

    /// <summary>The error codes of the Error frames the raw member reads until <paramref name="count"/> came.</summary>
    private static async Task<List<ErrorCode>> ErrorsAsync(RawSocket raw, int count)
    {
        var errors = new List<ErrorCode>();
        while (errors.Count < count && await raw.ReceiveUntilAsync(OpCode.Error) is { } error)
            errors.Add((ErrorCode)error[1]);
        return errors;
    }

    [Fact]
    public async Task A_chat_flood_reaches_the_room_only_as_far_as_the_members_budget_and_the_rest_is_refused()
    {
        var (master, listener, raw) = await RoomAsync();
        await using var m = master;
        await using var l = listener;
        await using var r = raw;

        // Phrases and emoji share one budget: three at once, then one a second.
        for (var i = 0; i < 20; i++)
        {
            await raw.SendAsync(i % 2 == 0
                ? Event((byte)SessionEventCode.SendChatMessage, WireValue.Of("Hi;" + raw.UserId))
                : Event((byte)SessionEventCode.SendChatEmojiMessage, WireValue.Of(i + ";" + raw.UserId)));
        }

        Assert.Equal(3, (await HeardUpToMarkerAsync(raw, listener)).Count);
        Assert.Equal(Enumerable.Repeat(ErrorCode.ChatLimited, 17), await ErrorsAsync(raw, 17));

        _clock.Now += TimeSpan.FromSeconds(1);
        await raw.SendAsync(Event((byte)SessionEventCode.SendChatMessage, WireValue.Of("Thanks;" + raw.UserId)));
        await raw.SendAsync(Event((byte)SessionEventCode.SendChatMessage, WireValue.Of("Oops;" + raw.UserId)));
        var heard = await HeardUpToMarkerAsync(raw, listener);
        Assert.Equal(["Hi", "1", "Hi", "Thanks"], heard.Select(e => e.Content.Text!.Split(';')[0]));
        Assert.Equal([ErrorCode.ChatLimited], await ErrorsAsync(raw, 1));
        // The others' chat has budgets of their own.
        Assert.True(await master.Read(() => master.Client.RaiseEvent((byte)SessionEventCode.SendChatMessage,
            EventContent.Of("Well played;" + master.UserId), true)));
        await listener.Until(() => listener.Events.Any(e => e.SenderNickname == master.UserId), "the master's chat");
    }

    public static TheoryData<string, byte, string?, int, bool> ChatContents() => new()
    {
        // name, code, text (padded with letters to the length) or none for a bare number (the length), relayed
        { "the longest phrase with an account id", 175, "I know you have it in you!;0123456789ABCDEF", 0, true },
        { "200 characters", 175, "", 200, true },
        { "201 characters", 175, "", 201, false },
        { "as much text as a frame holds", 175, "", ProtocolLimits.MaxTextBytes - 16, false },
        { "an emoji number with the sender", 176, "13;0123456789ABCDEF", 0, true },
        { "a bare emoji number", 176, null, 13, true },
        { "an emoji of a long text", 176, "7", 4000, false },
    };

    [Theory]
    [MemberData(nameof(ChatContents))]
    public async Task Chat_longer_than_the_game_ever_sends_is_refused(string name, byte code, string? text, int length,
        bool relayed)
    {
        var (master, listener, raw) = await RoomAsync();
        await using var m = master;
        await using var l = listener;
        await using var r = raw;

        var content = text == null ? WireValue.Of(length) : WireValue.Of(text.PadRight(length, 'a'));
        await raw.SendAsync(Event(code, content));

        var heard = await HeardUpToMarkerAsync(raw, listener);
        Assert.True(relayed == heard.Any(e => e.Code == code), name);
        if (!relayed)
            Assert.Equal([ErrorCode.ChatLimited], await ErrorsAsync(raw, 1));
    }

    public static TheoryData<string, byte, bool, bool> MemberCodes() => new()
    {
        // name, code, sent by the master, relayed
        { "a dice seal", (byte)SessionEventCode.DiceSeal, false, false },
        { "a dice reveal from the master", (byte)SessionEventCode.DiceReveal, true, false },
        { "a match resume", (byte)SessionEventCode.MatchResume, false, false },
        { "a seat away", (byte)SessionEventCode.SeatAway, false, false },
        { "a seat back from the master", (byte)SessionEventCode.SeatBack, true, false },
        { "a turn clock from the master", (byte)SessionEventCode.TurnClock, true, false },
        { "a start from another member", (byte)SessionEventCode.StartGame, false, false },
        { "a private start from another member", (byte)SessionEventCode.BeginPrivateGame, false, false },
        { "a computer-seat start from another member", (byte)SessionEventCode.StartWithBots, false, false },
        { "a start from the master", (byte)SessionEventCode.StartGame, true, true },
        { "a computer-seat start from the master", (byte)SessionEventCode.StartWithBots, true, true },
    };

    [Theory]
    [MemberData(nameof(MemberCodes))]
    public async Task The_rooms_own_events_and_a_start_from_a_member_that_is_not_the_master_are_not_relayed(
        string name, byte code, bool fromMaster, bool relayed)
    {
        var (master, listener, raw) = await RoomAsync(rawIsMaster: fromMaster);
        await using var m = master;
        await using var l = listener;
        await using var r = raw;

        await raw.SendAsync(Event(code, WireValue.Of("0123")));

        var heard = await HeardUpToMarkerAsync(raw, listener);
        Assert.True(relayed == heard.Any(e => e.Code == code), name);
        if (!relayed)
            Assert.Equal([ErrorCode.NotAllowedNow], await ErrorsAsync(raw, 1));
    }

    [Fact]
    public async Task A_frame_flood_that_lets_a_frame_through_before_each_streak_runs_out_is_still_closed()
    {
        var (master, listener, raw) = await RoomAsync();
        await using var m = master;
        await using var l = listener;
        await using var r = raw;
        var frame = Event(Marker, WireValue.Of(0));

        // Rounds of fewer refused frames than the streak that closes a connection, each after a pause in
        // which the budget lets one through again: some ten seconds of it if nothing stops it.
        var closing = raw.DisconnectCauseAsync(seconds: 30);
        var rounds = 0;
        try
        {
            for (; rounds < 300 && !closing.IsCompleted; rounds++)
            {
                for (var i = 0; i < 90; i++)
                    await raw.SendAsync(frame);
                await Task.Delay(30);
            }
        }
        catch (WebSocketException)
        {
            // Closed mid-round.
        }

        Assert.Equal(DisconnectCause.Flooding, await closing);
        Assert.True(rounds < 300, "the flood went on to its end");
        await master.Until(() => master.Left.Count == 1, "the flooder to be dropped");
        Assert.True(await listener.Read(() => listener.Client.IsConnected));
    }
}
