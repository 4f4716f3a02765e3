using System.Globalization;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Rooms their creator made not visible: reached only by their name (the code friends share), looked up or
/// joined, never listed, never offered to a random join; and the lookups by name that find nothing are
/// budgeted.
/// Each test has a server of its own, so no other test's rooms or lookups are in its lobby.
/// </summary>
public sealed class PrivateRoomTests
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);

    private static string NewCode() => Random.Shared.Next(10_000_000, 100_000_000).ToString();

    /// <summary>A private table as the game makes one, with its fee shown in the lobby and fair dice on.</summary>
    private static RoomOptions PrivateTable() => new()
    {
        MaxPlayers = 4,
        IsVisible = false,
        CustomProperties = new Dictionary<string, EventContent>
        {
            ["pc"] = EventContent.Of(100),
            ["md"] = EventContent.Of(0),
            ["fd"] = EventContent.Of(1),
        },
        LobbyProperties = ["pc"],
    };

    public static TheoryData<string, Dictionary<string, EventContent>> RandomJoins() => new()
    {
        { "no expected properties", new Dictionary<string, EventContent>() },
        { "fair dice only", new Dictionary<string, EventContent> { ["fd"] = EventContent.Of(1) } },
        { "every property of the room", PrivateTable().CustomProperties.ToDictionary() },
    };

    [Theory]
    [MemberData(nameof(RandomJoins))]
    public async Task A_private_room_is_neither_listed_nor_joined_at_random_but_its_code_joins_it(string _,
        Dictionary<string, EventContent> expected)
    {
        await using var server = await ServerInstance.StartAsync();
        await using var host = await Player.ConnectAsync(server);
        await using var watcher = await Player.ConnectAsync(server);
        await using var seeker = await Player.ConnectAsync(server);
        await using var friend = await Player.ConnectAsync(server);
        await watcher.Client.JoinLobbyAsync();
        var code = NewCode();
        await host.Client.CreateRoomAsync(code, PrivateTable());
        // A visible but closed room made after it: once the watcher's list has it, the private room had its
        // chance to be listed; being closed, it is no random join's target either.
        await using var other = await Player.ConnectAsync(server);
        await other.Client.CreateRoomAsync("public-" + Player.NewId(), new RoomOptions { MaxPlayers = 4, IsOpen = false });
        var shown = await other.Read(() => other.Client.CurrentRoom!.Name);
        await watcher.Until(() => watcher.Client.RoomList.Any(r => r.Name == shown), "the visible room listed");
        Assert.DoesNotContain(await watcher.Read(() => watcher.RoomLists.SelectMany(l => l).ToList()),
            r => r.Name == code);

        var refused = await Assert.ThrowsAsync<RoomServiceException>(() =>
            seeker.Client.JoinRandomRoomAsync(expected, 4));
        Assert.Equal(ErrorCode.NoMatchFound, refused.Error);

        await friend.Client.JoinRoomAsync(code);
        Assert.Equal(code, await friend.Read(() => friend.Client.CurrentRoom!.Name));
        await host.Until(() => host.Client.Members.Count == 2, "the friend in the room");
    }

    /// <summary>A server with a lookup budget of three misses per account, on a clock and a log the test holds.</summary>
    private static Task<ServerInstance> BudgetedServerAsync(int perAddress, ManualClock clock, LogCapture logs) =>
        ServerInstance.StartAsync(new Dictionary<string, string>
        {
            ["Realtime:FailedLookupsPerAccountPerMinute"] = "3",
            ["Realtime:FailedLookupsPerAddressPerMinute"] = perAddress.ToString(CultureInfo.InvariantCulture),
        }, replaceServices: services =>
        {
            services.AddSingleton<TimeProvider>(clock);
            services.AddSingleton<ILoggerProvider>(logs);
        });

    [Fact]
    public async Task Wrong_codes_are_refused_past_the_budget_and_summed_up_in_the_log_while_others_join()
    {
        var clock = new ManualClock(Start);
        var logs = new LogCapture();
        await using var server = await BudgetedServerAsync(perAddress: 6, clock, logs);
        await using var host = await Player.ConnectAsync(server);
        var code = NewCode();
        await host.Client.CreateRoomAsync(code, PrivateTable());

        await using var guesser = await Player.ConnectAsync(server);
        var wrong = Enumerable.Range(0, 5).Select(i => "guess" + i + Player.NewId()).ToList();
        var answers = new List<ErrorCode>();
        foreach (var guess in wrong)
            answers.Add((await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync(guess))).Error);
        // Over the budget even the right code is refused: the answer must not tell which codes exist.
        answers.Add((await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync(code))).Error);
        Assert.Equal([ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.RoomNotFound,
            ErrorCode.Throttled, ErrorCode.Throttled, ErrorCode.Throttled], answers);

        // Another account behind the same address still joins by the right code.
        await using var friend = await Player.ConnectAsync(server);
        await friend.Client.JoinRoomAsync(code);
        await friend.Client.LeaveRoomAsync();

        // Its misses spend the rest of the address's budget, and then a third account is refused too.
        await using var second = await Player.ConnectAsync(server);
        for (var i = 0; i < 3; i++)
            Assert.Equal(ErrorCode.RoomNotFound, (await Assert.ThrowsAsync<RoomServiceException>(() =>
                second.Client.JoinRoomAsync("miss" + i + Player.NewId()))).Error);
        await using var third = await Player.ConnectAsync(server);
        Assert.Equal(ErrorCode.Throttled,
            (await Assert.ThrowsAsync<RoomServiceException>(() => third.Client.JoinRoomAsync(code))).Error);

        // The budget refills with time; the next lookup after a minute writes the summary.
        clock.Now += TimeSpan.FromMinutes(1);
        await guesser.Client.JoinRoomAsync(code);
        Assert.DoesNotContain(logs.Lines, line => wrong.Any(line.Contains));
        Assert.Contains(logs.Lines, line => line.Contains("6 found nothing") && line.Contains("4 refused"));
        // Nor two lines of Orleans' placement pipeline for every room a miss made and let go.
        Assert.DoesNotContain(logs.Lines, line => line.StartsWith("Polly", StringComparison.Ordinal));
    }

    public static TheoryData<string, RoomOptions, bool> LookedUpRooms() => new()
    {
        { "a private table with free seats", PrivateTable(), true },
        { "a listed table", PrivateTable() with { IsVisible = true }, true },
        { "a full private table", PrivateTable() with { MaxPlayers = 1 }, false },
        { "a closed private table", PrivateTable() with { IsOpen = false }, false },
    };

    [Theory]
    [MemberData(nameof(LookedUpRooms))]
    public async Task A_lookup_of_the_exact_code_tells_the_fee_and_whether_it_can_be_joined_and_nothing_more(
        string _, RoomOptions options, bool joinable)
    {
        await using var server = await ServerInstance.StartAsync();
        await using var host = await Player.ConnectAsync(server);
        await using var friend = await Player.ConnectAsync(server);
        var code = NewCode();
        await host.Client.CreateRoomAsync(code, options);

        var room = await friend.Client.LookUpRoomAsync(code);

        Assert.NotNull(room);
        Assert.Equal((code, 1, options.MaxPlayers, options.IsOpen, options.IsVisible, joinable),
            (room.Name, room.MemberCount, room.MaxPlayers, room.IsOpen, room.IsVisible, room.CanBeJoined));
        // Only what the lobby would show: the fee, not the rules variant or the dice.
        Assert.Equal(new Dictionary<string, EventContent> { ["pc"] = EventContent.Of(100) }, room.Properties);
        Assert.False(await friend.Read(() => friend.Client.InRoom));
        // A code one digit off finds nothing, and the lookup joined nobody.
        Assert.Null(await friend.Client.LookUpRoomAsync(code[..7] + (code[7] == '0' ? '1' : '0')));
        Assert.Equal(1, await host.Read(() => host.Client.Members.Count));
    }

    [Fact]
    public async Task Wrong_codes_looked_up_spend_the_budget_joins_by_name_spend_and_are_summed_up_in_the_log()
    {
        var clock = new ManualClock(Start);
        var logs = new LogCapture();
        await using var server = await BudgetedServerAsync(perAddress: 100, clock, logs);
        await using var host = await Player.ConnectAsync(server);
        var code = NewCode();
        await host.Client.CreateRoomAsync(code, PrivateTable());

        await using var guesser = await Player.ConnectAsync(server);
        var wrong = Enumerable.Range(0, 3).Select(i => "guess" + i + Player.NewId()).ToList();
        Assert.Null(await guesser.Client.LookUpRoomAsync(wrong[0]));
        Assert.Equal(ErrorCode.RoomNotFound,
            (await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync(wrong[1]))).Error);
        Assert.Null(await guesser.Client.LookUpRoomAsync(wrong[2]));
        // Over the budget the right code is refused as well, looked up or joined.
        Assert.Equal(ErrorCode.Throttled,
            (await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.LookUpRoomAsync(code))).Error);
        Assert.Equal(ErrorCode.Throttled,
            (await Assert.ThrowsAsync<RoomServiceException>(() => guesser.Client.JoinRoomAsync(code))).Error);

        // Another account still finds it; a lookup that finds a room costs nothing.
        await using var friend = await Player.ConnectAsync(server);
        for (var i = 0; i < 5; i++)
            Assert.NotNull(await friend.Client.LookUpRoomAsync(code));

        clock.Now += TimeSpan.FromMinutes(1);
        Assert.NotNull(await guesser.Client.LookUpRoomAsync(code));
        Assert.DoesNotContain(logs.Lines, line => wrong.Any(line.Contains));
        Assert.Contains(logs.Lines, line => line.Contains("3 found nothing") && line.Contains("2 refused"));
    }

    public static TheoryData<string, byte[], OpCode, ErrorCode> MalformedLookups() => new()
    {
        { "no name", new FrameWriter(OpCode.LookUpRoom).Int32(1).Name("").ToArray(), OpCode.Result,
            ErrorCode.InvalidValue },
        { "a name over the limit", new FrameWriter(OpCode.LookUpRoom).Int32(2).Text(new string('7', 129)).ToArray(),
            OpCode.Error, ErrorCode.MalformedFrame },
        { "a name that is not UTF-8", [(byte)OpCode.LookUpRoom, 3, 0, 0, 0, 2, 0, 0xC3, 0x28], OpCode.Error,
            ErrorCode.MalformedFrame },
        { "no name field", [(byte)OpCode.LookUpRoom, 4, 0, 0, 0], OpCode.Error, ErrorCode.MalformedFrame },
    };

    [Theory]
    [MemberData(nameof(MalformedLookups))]
    public async Task A_lookup_of_a_malformed_name_is_refused_with_its_reason_and_the_connection_goes_on(string _,
        byte[] frame, OpCode answer, ErrorCode expected)
    {
        await using var server = await ServerInstance.StartAsync();
        await using var host = await Player.ConnectAsync(server);
        var code = NewCode();
        await host.Client.CreateRoomAsync(code, PrivateTable());
        await using var raw = await RawSocket.OpenAsync(server);

        await raw.SendAsync(frame);

        var (op, refused) = await raw.ReceiveAsync();
        Assert.Equal(answer, op);
        Assert.Equal(expected, (ErrorCode)refused![answer == OpCode.Result ? 5 : 1]);
        await raw.SendAsync(new FrameWriter(OpCode.LookUpRoom).Int32(9).Name(code).ToArray());
        var found = await raw.ReceiveUntilAsync(OpCode.RoomFound);
        Assert.NotNull(found);
        Assert.Equal(9, BitConverter.ToInt32(found, 1));
    }

    [Fact]
    public async Task The_client_refuses_to_send_a_name_the_frame_cannot_carry()
    {
        await using var server = await ServerInstance.StartAsync();
        await using var player = await Player.ConnectAsync(server);
        var refused = await Assert.ThrowsAsync<RoomServiceException>(() =>
            player.Client.LookUpRoomAsync(new string('7', ProtocolLimits.MaxNameBytes + 1)));
        Assert.Equal(ErrorCode.InvalidValue, refused.Error);
        Assert.True(await player.Read(() => player.Client.IsConnected));
    }
}
