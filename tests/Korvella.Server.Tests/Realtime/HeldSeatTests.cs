/*
 * Takes a match seat through what can follow a lost connection: told away, found by its account,
 * taken back, expired or left for good. The match tests start from MatchAsync, which returns only
 * once the referee runs the match, then drop a player by disposing it and wait for the room's
 * notice through AwayNoticeAsync before going on. They use up the grace by moving _clock, while
 * their waits poll in real time. What a player heard is read on that player's loop, and the
 * referee's view comes from the room grain's ReportAsync. The last test sends raw frames instead.
 */
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Server.Grains;
using Korvella.Server.Realtime;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// The seat a room keeps for a member whose connection dropped mid-match: only that account's next connection
/// finds it, only within its grace; the other members hear it go away and come back.
/// </summary>
public sealed class HeldSeatTests : IAsyncLifetime
{
    /// <summary>
    /// Read from the default settings, so the expected seconds follow a change of the default; the
    /// cast drops any fraction.
    /// </summary>
    private static readonly int Grace = (int)new RealtimeSettings().RejoinGraceSeconds;

    /// <summary>
    /// Stands still until a test adds to Now, so the seconds left can be compared exactly.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero));
    private ServerInstance? _server;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own server and
    /// clock, and moving the time in one cannot disturb another.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(
        replaceServices: services => services.AddSingleton<TimeProvider>(_clock));

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    private ServerInstance Server => _server!;

    /// <summary>Alice and Bob in a running two-seat match of a new room.</summary>
    private async Task<(string Room, Player Alice, Player Bob)> MatchAsync()
    {
        var name = "held-" + Player.NewId();
        var alice = await Player.ConnectAsync(Server);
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
        var bob = await Player.ConnectAsync(Server);
        await bob.Client.JoinRoomAsync(name);
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        // RaiseEvent does not tell whether the referee has started, so the grain is asked until it
        // reports the match refereed. A player dropped before that would not be leaving a running
        // match.
        await Until(async () => (await Server.Get<IGrainFactory>()
            .GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, name)).ReportAsync()).Refereed, "the match to start");
        return (name, alice, bob);
    }

    private static async Task Until(Func<Task<bool>> condition, string what)
    {
        // 500 tries with 20 ms between them give the condition at least ten seconds of real time;
        // the manual clock plays no part here.
        for (var i = 0; i < 500; i++)
        {
            if (await condition())
                return;
            await Task.Delay(20);
        }

        Assert.Fail("Timed out waiting for " + what);
    }

    private static async Task<(string Id, int Seconds)> AwayNoticeAsync(Player player, SessionEventCode code)
    {
        // The client adds to Events on the player's loop, so both the wait and the read go through
        // that loop. Last takes the newest notice if the code was heard more than once.
        await player.Until(() => player.Events.Any(e => e.Code == (byte)code), code.ToString());
        var e = await player.Read(() => player.Events.Last(e => e.Code == (byte)code));
        Assert.Equal(0, e.SenderNumber);
        Assert.True(AwaySeat.TryRead(e.Content.Text, out var id, out var seconds), e.Content.Text);
        return (id, seconds);
    }

    [Fact]
    public async Task A_dropped_seat_is_found_by_its_own_account_within_the_grace_and_the_table_hears_it_away_and_back()
    {
        var (room, alice, bob) = await MatchAsync();
        await using var _ = alice;
        await bob.DisposeAsync();

        // The clock has not moved since the drop, so the notice must carry the whole grace.
        Assert.Equal((bob.UserId, Grace), await AwayNoticeAsync(alice, SessionEventCode.SeatAway));
        await using var stranger = await Player.ConnectAsync(Server);
        Assert.Null(await stranger.Client.FindHeldSeatAsync());
        // Same account, other game version: the seat must stay hidden, so the account id alone is
        // not enough to find it.
        await using var otherVersion = await Player.ConnectAsync(Server, bob.UserId, gameVersion: "9.9");
        Assert.Null(await otherVersion.Client.FindHeldSeatAsync());

        // Twelve seconds of the grace are used up, so the answer must name the room and exactly
        // Grace - 12 seconds left.
        _clock.Now += TimeSpan.FromSeconds(12);
        await using var again = await Player.ConnectAsync(Server, bob.UserId);
        Assert.Equal(new HeldSeat(room, Grace - 12), await again.Client.FindHeldSeatAsync());

        await again.Client.JoinRoomAsync(room);
        // A SeatBack notice has the same form as SeatAway, with 0 for the seconds.
        Assert.Equal((bob.UserId, 0), await AwayNoticeAsync(alice, SessionEventCode.SeatBack));
        await Until(async () => await again.Client.FindHeldSeatAsync() == null, "the record to forget the seat");
        // Going away and coming back must not reach the table as a member leaving.
        Assert.Empty(await alice.Read(() => alice.Left.ToList()));
    }

    [Fact]
    public async Task The_referee_plays_an_away_seat_at_once_and_gives_it_back_to_its_player()
    {
        var (room, alice, bob) = await MatchAsync();
        var referee = Server.Get<IGrainFactory>().GetGrain<IRoomGrain>(GrainKeys.Room(Player.GameVersion, room));
        // Seat 0 has the first turn; its player drops before rolling.
        var first = SeatOrder.Sort([alice.UserId, bob.UserId])[0];
        // Seats follow the sorted account ids, not the order of joining, so either Alice or Bob
        // may hold seat 0.
        var (gone, here) = first == alice.UserId ? (alice, bob) : (bob, alice);
        await using var _ = here;
        await gone.DisposeAsync();
        await AwayNoticeAsync(here, SessionEventCode.SeatAway);

        // Its turn was played from the script as the room told it away; the clock is the present player's.
        var state = MatchState.FromJson((await referee.ReportAsync()).State!);
        // Three signs that the turn was played for the absent player: the seat is marked away, the
        // turn has passed to seat 1, and the script cursor has moved on from 0.
        Assert.True(state.Seats[0].Away);
        Assert.Equal(1, state.CurrentSeat);
        Assert.True(state.BotCursor > 0);
        await here.Until(() => here.Events.Any(e => e.Code == (byte)SessionEventCode.TurnClock
            && TurnClockReading.TryRead(e.Content.Text, out var clock) && clock.Seat == 1), "the clock of seat 1");

        // The present player's turn hands on to the away seat, which is played at once again.
        var cursor = state.BotCursor;
        // Seat 1 rolls a 3 and then hands on without moving a pawn. The hand-on names the seat
        // that ends its turn, so it carries 1, not 0.
        await here.Read(() => here.Client.RaiseEvent((byte)BoardEventCode.DiceRoll,
            EventContent.Of(MatchPayloads.DiceRoll(3, 1)), true));
        await here.Read(() => here.Client.RaiseEvent((byte)SessionEventCode.NextPlayerTurn, EventContent.Of(1), true));
        await Until(async () => MatchState.FromJson((await referee.ReportAsync()).State!).BotCursor > cursor,
            "the away seat's second turn");
        state = MatchState.FromJson((await referee.ReportAsync()).State!);
        // Seat 1 is current again because the away seat's turn has already been played and handed
        // on; no refusals means the referee took both the roll and the hand-on.
        Assert.Equal(1, state.CurrentSeat);
        Assert.Equal(0, (await referee.ReportAsync()).Refusals);

        // The away seat was played at once, not after its turn ran out, so no timeout may be
        // counted.
        Assert.Equal(0, (await referee.ReportAsync()).TimedOut);

        // A give-back while the seat's device is still gone is refused.
        await here.Read(() => here.Client.RaiseEvent((byte)SessionEventCode.ReturnSeat,
            EventContent.Of(gone.UserId), true));
        await Until(async () => (await referee.ReportAsync()).Refusals == 1, "the early give-back refused");

        // Back, the device is told the state, still with its seat away: the seat is the computer's until the
        // player holding the turn gives it back, and only that player may.
        await using var again = await Player.ConnectAsync(Server, gone.UserId);
        await again.Client.JoinRoomAsync(room);
        await again.Until(() => again.Events.Any(e => e.Code == (byte)SessionEventCode.MatchResume), "the state");
        var resumed = await again.Read(() => again.Events.First(e => e.Code == (byte)SessionEventCode.MatchResume));
        Assert.True(MatchState.FromJson(resumed.Content.Text!).Seats[0].Away);
        // The resumed device must get the very text the referee holds, not just an equivalent
        // state.
        Assert.Equal((await referee.ReportAsync()).State, resumed.Content.Text);
        await AwayNoticeAsync(here, SessionEventCode.SeatBack);

        // Both devices ask for the same seat: the one sitting in it, which must be refused, and
        // the one holding the turn, which must succeed. Refusals is a running total, so with the
        // early give-back it ends at 2.
        await again.Read(() => again.Client.RaiseEvent((byte)SessionEventCode.ReturnSeat,
            EventContent.Of(again.UserId), true));
        await here.Read(() => here.Client.RaiseEvent((byte)SessionEventCode.ReturnSeat,
            EventContent.Of(again.UserId), true));
        await Until(async () => !MatchState.FromJson((await referee.ReportAsync()).State!).Seats[0].Away,
            "the seat given back");
        // The seat's own device may not give itself back.
        await Until(async () => (await referee.ReportAsync()).Refusals == 2, "the seat's own give-back refused");
        await again.Until(() => again.Events.Any(e => e.Code == (byte)SessionEventCode.ReturnSeat
            && e.Content.Text == again.UserId), "the give-back relayed to the seat's own device");
    }

    [Fact]
    public async Task A_seat_whose_grace_is_over_is_not_found_and_leaves_the_match()
    {
        var (_, alice, bob) = await MatchAsync();
        await using var __ = alice;
        await bob.DisposeAsync();
        await AwayNoticeAsync(alice, SessionEventCode.SeatAway);

        // Moves by exactly the grace, so the last instant already counts as over.
        _clock.Now += TimeSpan.FromSeconds(Grace);
        await using var late = await Player.ConnectAsync(Server, bob.UserId);
        // Asked both straight after the clock moves and again once Alice has heard the seat leave;
        // the answer must be null at either moment.
        Assert.Null(await late.Client.FindHeldSeatAsync());
        await alice.Until(() => alice.Left.Any(m => m.Nickname == bob.UserId), "the away seat to leave");
        Assert.Null(await late.Client.FindHeldSeatAsync());
    }

    [Fact]
    public async Task A_seat_left_for_good_is_not_found_again()
    {
        var (room, alice, bob) = await MatchAsync();
        await using var _ = alice;
        await bob.DisposeAsync();
        await AwayNoticeAsync(alice, SessionEventCode.SeatAway);

        // Declining the return: the seat is taken back and left.
        await using var again = await Player.ConnectAsync(Server, bob.UserId);
        // Shows the seat was there to be found, so the null at the end comes from leaving. The
        // clock never moves in this test, so the grace cannot be what ended it.
        Assert.NotNull(await again.Client.FindHeldSeatAsync());
        await again.Client.JoinRoomAsync(room);
        await again.Client.LeaveRoomAsync();
        await alice.Until(() => alice.Left.Any(m => m.Nickname == bob.UserId), "the seat to leave");
        await Until(async () => await again.Client.FindHeldSeatAsync() == null, "the record to forget the seat");
    }

    [Fact]
    public async Task A_malformed_question_is_refused_and_the_connection_goes_on()
    {
        await using var raw = await RawSocket.OpenAsync(Server);
        // The question carries a four-byte Int32 after its code, as the valid one below does; here
        // only two bytes follow.
        await raw.SendAsync([(byte)OpCode.FindHeldSeat, 1, 0]);
        Assert.NotNull(await raw.ReceiveUntilAsync(OpCode.Error));
        // Sent on the same socket, so a Result proves that the error did not close the connection.
        await raw.SendAsync(new FrameWriter(OpCode.FindHeldSeat).Int32(7).ToArray());
        var answer = await raw.ReceiveUntilAsync(OpCode.Result);
        Assert.NotNull(answer);
    }
}
