/*
 * Plays matches through connected test clients and checks what a room's referee lets through,
 * refuses and announces. A test seats two players, has the creator raise the start, then raises
 * match events by code and looks at what each player received or logged, or asks the room grain
 * for its report. Events arrive on their own time, so each step waits with Until before it
 * asserts. The tests share the fixture's server, so they take fresh players and room names or keys
 * to keep out of each other's rooms.
 */
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>The referee as members of a room meet it: when it starts, what it reads, what it leaves alone.</summary>
public sealed class RefereeRoomTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerInstance Server => fixture.Server;

    /// <summary>
    /// Alice creates the room and is therefore its master; Bob fills the second and last seat.
    /// Neither player is disposed here, so the caller owns both and must dispose them.
    /// </summary>
    private async Task<(Player Alice, Player Bob, string Room)> TableAsync(bool fairDice = false)
    {
        var name = "referee-" + Player.NewId();
        var alice = await Player.ConnectAsync(Server);
        var bob = await Player.ConnectAsync(Server);
        // The script comes from a fixed seed, so each run offers the server the same one.
        var properties = new Dictionary<string, EventContent>
        {
            ["m"] = EventContent.Of("ClassicTwoPlayer500"),
            ["bt"] = EventContent.Of(BotScript.Generate(new Random(3), 20f)),
            ["fp"] = EventContent.Of(0),
        };
        if (fairDice)
            properties["fd"] = EventContent.Of(1);
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 2, CustomProperties = properties });
        await bob.Client.JoinRoomAsync(name);
        // Bob's join completing does not mean Alice has heard of it, so her own member list is
        // awaited before she may start the match.
        await alice.Until(() => alice.Client.Members.Count == 2, "bob");
        return (alice, bob, name);
    }

    /// <summary>
    /// Asks the room grain directly instead of a client. The key joins game version and room name,
    /// so both must be those the players used.
    /// </summary>
    private Task<RefereeReport> ReportAsync(string room) =>
        Server.Get<IGrainFactory>().GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, room)).ReportAsync();

    /// <summary>
    /// The count is taken before the start is raised: taken afterwards, it could already include
    /// the start, and the wait would never end. A count is compared because the other player may
    /// hold earlier events, as Bob does in the first test. Any new event ends the wait.
    /// </summary>
    private static async Task StartAsync(Player master, Player other)
    {
        var before = await other.Read(() => other.Events.Count);
        await master.Read(() => master.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await other.Until(() => other.Events.Count > before, "the start");
    }

    [Fact]
    public async Task Only_the_masters_start_starts_the_referee_and_chat_goes_through_it_untouched()
    {
        var (alice, bob, room) = await TableAsync();
        await using var a = alice;
        await using var b = bob;
        // A start from a member that is not the master goes nowhere.
        await bob.Read(() => bob.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        // Bob's refusal is awaited first, so the report below is taken after the server has dealt
        // with his start and not merely before it arrived.
        await bob.Until(() => bob.Log.Any(l => l.Contains("NotAllowedNow", StringComparison.Ordinal)),
            "the refusal of bob's start");
        Assert.False((await ReportAsync(room)).Refereed);
        Assert.Empty(await alice.Read(() => alice.Events.ToList()));
        // Before the start, match events are relayed as they are.
        await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("not a roll"), true));
        await bob.Until(() => bob.Events.Any(e => e.Code == 50), "the unchecked event");

        await StartAsync(alice, bob);
        var report = await ReportAsync(room);
        Assert.True(report.Refereed);
        // Seats follow the sorted user ids, not the order of joining, so either player may hold
        // seat 0.
        string[] seats = [.. SeatOrder.Sort([alice.UserId, bob.UserId])];
        Assert.Contains(seats[0], report.State);

        // The phrase contains a semicolon, which match payloads such as "3;0" also use, so a relay
        // that parsed or rewrote chat would show.
        var phrase = "Well played;" + alice.UserId;
        await alice.Read(() => alice.Client.RaiseEvent(175, EventContent.Of(phrase), true));
        await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("not a roll"), true));
        await bob.Until(() => bob.Events.Any(e => e.Code == 175), "the chat phrase");
        await alice.Until(() => alice.Log.Any(l => l.Contains("EventRefused", StringComparison.Ordinal)),
            "the refusal");
        Assert.Equal(phrase, (await bob.Read(() => bob.Events.Single(e => e.Code == 175))).Content.Text);
        // The single event 50 Bob holds is the one relayed before the start; the same text raised
        // afterwards never reached him.
        Assert.Single(await bob.Read(() => bob.Events.Where(e => e.Code == 50).ToList()));
        // Only the bad roll counts: Bob's early start was refused before the referee was running
        // and is not in this number.
        Assert.Equal(1, (await ReportAsync(room)).Refusals);
    }

    [Fact]
    public async Task Every_member_hears_the_turn_clock_when_it_moves_and_a_refused_sender_gets_the_whole_state()
    {
        var (alice, bob, room) = await TableAsync();
        await using var a = alice;
        await using var b = bob;
        await StartAsync(alice, bob);
        var first = SeatOrder.Sort([alice.UserId, bob.UserId])[0];
        var (roller, other) = first == alice.UserId ? (alice, bob) : (bob, alice);

        // Returns the reading at a 1-based position, so count 2 is the element at index 1. Taking
        // that position and not the last one keeps the answer the same if further readings arrive
        // meanwhile.
        static async Task<TurnClockReading> ClockAsync(Player player, int count)
        {
            await player.Until(() => player.Events.Count(IsClock) >= count, "turn clock " + count);
            var clock = await player.Read(() => player.Events.Where(IsClock).ElementAt(count - 1));
            Assert.True(TurnClockReading.TryRead(clock.Content.Text, out var reading));
            return reading;
        }

        // At the start: the first seat, with the start's seconds on top of the turn and its grace.
        var settings = Server.Get<Microsoft.Extensions.Options.IOptions<RealtimeSettings>>().Value;
        var atStart = await ClockAsync(other, 1);
        Assert.Equal(atStart, await ClockAsync(roller, 1));
        Assert.Equal(0, atStart.Seat);
        Assert.Equal((long)(settings.TurnGraceSeconds * 1000), atStart.GraceMs);
        Assert.Equal((long)(settings.TurnSeconds * 1000), atStart.TurnMs);
        // The sum is in milliseconds, and up to five seconds may have passed before the reading
        // was made. With settings of, say, 5, 20 and 3 seconds, full is 28,000 and the reading
        // must lie from 23,000 to 28,000.
        var full = (settings.MatchStartSeconds + settings.TurnSeconds + settings.TurnGraceSeconds) * 1000;
        Assert.InRange(atStart.LeftMs, full - 5_000, full);

        // An accepted roll moves the deadline: a new reading, for the turn's next step.
        await roller.Read(() => roller.Client.RaiseEvent(50, EventContent.Of("3;0"), true));
        var afterRoll = await ClockAsync(other, 2);
        Assert.Equal(0, afterRoll.Seat);
        Assert.True(afterRoll.SentAt >= atStart.SentAt);
        // The match start's seconds belong to the first reading only, so the upper bound here
        // leaves them out.
        Assert.InRange(afterRoll.LeftMs, 0, (settings.TurnSeconds + settings.TurnGraceSeconds) * 1000);

        // A move by a count not rolled is refused: its sender gets the table's state, the other hears nothing.
        await roller.Read(() => roller.Client.RaiseEvent(51, EventContent.Of("0;0;5"), true));
        await roller.Until(() => roller.Events.Any(e => e.Code == (byte)SessionEventCode.MatchResume && e.SenderNumber == 0),
            "the state after the refusal");
        var resume = await roller.Read(() => roller.Events.Single(e => e.Code == (byte)SessionEventCode.MatchResume));
        // The report is read after the refusal and still equals the state sent, so the refused
        // move left the table unchanged.
        Assert.Equal((await ReportAsync(room)).State, resume.Content.Text);
        Assert.DoesNotContain(await other.Read(() => other.Events.ToList()),
            e => e.Code == (byte)SessionEventCode.MatchResume);
    }

    /// <summary>
    /// Sender number 0 marks an event from the room itself; checking the code alone would also
    /// accept one raised by a member.
    /// </summary>
    private static bool IsClock(RoomEvent e) => e.Code == (byte)SessionEventCode.TurnClock && e.SenderNumber == 0;

    [Fact]
    public async Task Fair_roll_is_drawn_by_the_server_and_told_alike_to_the_roller_and_the_others()
    {
        var (alice, bob, room) = await TableAsync(fairDice: true);
        await using var a = alice;
        await using var b = bob;
        await StartAsync(alice, bob);
        // The seal is awaited before any roll is raised, so the draw below comes after it was
        // announced.
        await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.DiceSeal && e.SenderNumber == 0), "seal");
        var first = SeatOrder.Sort([alice.UserId, bob.UserId])[0];
        var (roller, other) = first == alice.UserId ? (alice, bob) : (bob, alice);

        // A value of the device's own choosing is refused at a fair-dice table; a request is answered.
        await roller.Read(() => roller.Client.RaiseEvent(50, EventContent.Of("6;0"), true));
        await roller.Read(() => roller.Client.RaiseEvent(50, EventContent.Of(MatchPayloads.FairRollRequest(0, "abc")),
            true));
        await roller.Until(() => roller.Events.Any(e => e.Code == 50), "the drawn roll");
        await other.Until(() => other.Events.Any(e => e.Code == 50), "the drawn roll");
        // Single also proves that the refused "6;0" was not relayed: it has the same code and
        // would make a second match.
        var mine = await roller.Read(() => roller.Events.Single(e => e.Code == 50));
        var theirs = await other.Read(() => other.Events.Single(e => e.Code == 50));
        Assert.Equal(mine.Content.Text, theirs.Content.Text);
        Assert.Equal(roller.UserId, theirs.SenderNickname);
        Assert.True(MatchPayloads.TryReadFairRoll(theirs.Content.Text!, out var roll));
        // Seat 0 is the roller's, and the nonce is the one sent in the request, which ties this
        // roll to it.
        Assert.Equal((0, 0, "abc"), (roll.Seat, roll.Index, roll.Nonce));
        Assert.Equal(1, (await ReportAsync(room)).Refusals);
    }

    [Fact]
    public async Task Fair_dice_table_gets_a_server_drawn_script_and_is_found_only_by_joins_that_ask_for_fair_dice()
    {
        // A random key keeps the joins below from matching a room that another test left on the
        // shared server.
        var key = "QuickFourPlayer" + Random.Shared.Next(1000, 1_000_000);
        var script = BotScript.Generate(new Random(1), 20f);
        var maker = await Player.ConnectAsync(Server);
        await using var m = maker;
        await maker.Client.CreateRoomAsync(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of(key), ["bt"] = EventContent.Of(script), ["fd"] = EventContent.Of(1),
            },
            LobbyProperties = ["m", "fd"],
        });
        // Read back from the room, since the script the maker sent is replaced when fair dice are
        // on.
        var drawn = await maker.Read(() => maker.Client.CurrentRoom!.Properties["bt"].Text);
        Assert.NotEqual(script, drawn);
        Assert.True(BotScript.TryExtract(drawn, 20f, out _, out _));

        var unaware = await Player.ConnectAsync(Server);
        await using var u = unaware;
        // The key matches and seats are free, yet the join fails because it does not mention "fd",
        // which the room shows in the lobby. The same join with "fd" set to 1 succeeds below.
        var refused = await Assert.ThrowsAsync<RoomServiceException>(() => unaware.Client.JoinRandomRoomAsync(
            new Dictionary<string, EventContent> { ["m"] = EventContent.Of(key) }));
        Assert.Equal(Protocol.ErrorCode.NoMatchFound, refused.Error);
        var aware = await Player.ConnectAsync(Server);
        await using var w = aware;
        await aware.Client.JoinRandomRoomAsync(new Dictionary<string, EventContent>
            { ["m"] = EventContent.Of(key), ["fd"] = EventContent.Of(1) });
        Assert.Equal(drawn, await aware.Read(() => aware.Client.CurrentRoom!.Properties["bt"].Text));
    }
}
