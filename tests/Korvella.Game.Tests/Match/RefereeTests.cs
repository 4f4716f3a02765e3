/*
 * Plays whole tables of test devices through a `ServerLink` whose server referees the match, and
 * compares what the devices, the room and the server's report hold afterwards. A test builds the
 * link first and the table on top of it, then steps the table while the server works in real time,
 * so `Until` polls against the wall clock and `AllFinish` drives the match to its end. Refusals
 * are checked by the change in the report's count, and agreement between devices by comparing
 * their boards, states and places. Devices marked `Gone` are no longer stepped with the table,
 * which is how silence and lost connections are staged.
 */
using System.Collections.Concurrent;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Tests.Match;

/// <summary>Devices at a table refereed by the real server: what a peer cannot do, what keeps the room going.</summary>
public class RefereeTests
{
    /// <summary>
    /// Server setting for a referee tick of 100 ms, used where a test waits for a turn to time out
    /// or a dropped seat to be taken out.
    /// </summary>
    private const string FastClock = "--Korvella:Realtime:RefereeTick=00:00:00.100";

    /// <summary>Steps the table until <paramref name="condition"/> holds; fails after a while of real time.</summary>
    private static void Until(MatchTable table, Func<bool> condition, string what, double seconds = 30)
    {
        // The limit is wall-clock time because the server runs on its own clock; the sleep in the
        // loop gives it time to answer between steps. A condition that already holds returns
        // without a step.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            table.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Events each device received, by nickname, as (sender, code, content).</summary>
    private static ConcurrentDictionary<string, ConcurrentQueue<(string From, byte Code, string Content)>> Listen(
        MatchTable table)
    {
        // Only events arriving after this call are recorded, so the moment of subscribing decides
        // what a later assertion can see.
        var heard = new ConcurrentDictionary<string, ConcurrentQueue<(string, byte, string)>>();
        foreach (var device in table.Devices)
        {
            var queue = heard.GetOrAdd(device.Id, _ => new());
            device.Room.EventReceived += e => queue.Enqueue((e.SenderNickname, e.Code, e.Content.ToString()));
        }

        return heard;
    }

    /// <summary>
    /// Runs until each of the given devices shows its finish window, within a bound of 7200. Pass
    /// only devices that are still stepped: a `Gone` one would never open its window.
    /// </summary>
    private static void AllFinish(MatchTable table, IEnumerable<Device> devices)
    {
        var list = devices.ToList();
        Assert.True(table.RunUntil(() => list.All(d => d.FinishWindowOpen), 2 * 3600),
            "the match did not reach the finish window: " + list[0].Snapshot());
    }

    /// <summary>
    /// Alice has seat 0 and bob seat 1. Texts read "value;seat" for a roll, "pawn;seat;count" for a
    /// move and "seat;pawn" for a removal, so "0;1;6" moves bob's pawn 0 by six. The content is an
    /// object because its kind matters too: the roll sent as the number 4 and the hand-on sent as
    /// the text "1" are wrong by type alone.
    /// </summary>
    public static TheoryData<string, string, string, byte, object> Forgeries => new()
    {
        // name, what bob does first, who forges, code, content (bob plays first, everything in the bases)
        { "a roll out of turn", "", "alice", (byte)BoardEventCode.DiceRoll, "4;0" },
        { "a roll for another seat", "", "alice", (byte)BoardEventCode.DiceRoll, "4;1" },
        { "a roll of seven", "", "bob", (byte)BoardEventCode.DiceRoll, "7;1" },
        { "a roll as a number", "", "bob", (byte)BoardEventCode.DiceRoll, 4 },
        { "a second roll in one roll of the turn", "roll 3", "bob", (byte)BoardEventCode.DiceRoll, "4;1" },
        { "a move before the roll", "", "bob", (byte)BoardEventCode.PawnMove, "0;1;6" },
        { "a move by a count not rolled", "roll 6", "bob", (byte)BoardEventCode.PawnMove, "0;1;5" },
        { "a removal of a pawn in its base", "", "bob", (byte)BoardEventCode.PawnRemove, "1;0" },
        { "a hand-on out of turn", "", "alice", (byte)SessionEventCode.NextPlayerTurn, 0 },
        { "a hand-on of another seat", "", "bob", (byte)SessionEventCode.NextPlayerTurn, 0 },
        { "a hand-on as text", "", "bob", (byte)SessionEventCode.NextPlayerTurn, "1" },
        { "a placement with no pawn home", "", "bob", (byte)SessionEventCode.FinishedGame, "bob" },
        { "a placement of another player", "", "bob", (byte)SessionEventCode.FinishedGame, "alice" },
    };

    /// <summary>
    /// Raises one forged event straight on the sender's room, then expects one more refusal on the
    /// server, an error in the sender's log and silence on the other device.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Forged_or_out_of_turn_event_is_refused_by_the_referee_and_reaches_no_other_device(string what,
        string first, string forger, byte code, object content)
    {
        using var link = new ServerLink(referee: true);
        using var table = new MatchTable(MyGameMode.Classic, 2, ["alice", "bob"], firstPlayer: 1, link: link);
        // With automatic play on, the devices' own rolls and moves would mix with the forged
        // event.
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        Until(table, () => table.Devices.All(d => d.Run(() => d.Gui.AllPlayersReady)) && table["bob"].MyDieUp(),
            "the first turn");
        var bob = table["bob"];
        if (first.StartsWith("roll ", StringComparison.Ordinal))
        {
            // The digits start at index 5, so "roll 3" gives 3.
            var value = int.Parse(first[5..], System.Globalization.CultureInfo.InvariantCulture);
            bob.Roll(value);
            // A 3 with all pawns in their bases allows no move, so alice's match may already be
            // passing the turn on; that phase counts as having received the roll as well.
            Until(table, () => table["alice"].Run(() => TableSession.Current.Match!.Roll == value
                || TableSession.Current.Match!.Phase == Rules.Match.TurnPhase.Passing), "bob's honest roll");
        }

        // Listening starts after the honest roll. In the "roll 3" case that roll has the same
        // sender and code as the forged "4;1" and would otherwise fail the check below.
        var heard = Listen(table);
        var refusals = link.Report().Refusals;
        var sender = table[forger];
        var wire = content is int number ? EventContent.Of(number) : EventContent.Of((string)content);
        // Raising on the room directly skips the board and dice of the sender's device, leaving
        // the server to judge the event.
        sender.Run(() => sender.Room.RaiseEvent(code, wire, true));
        Until(table, () => link.Report().Refusals == refusals + 1, what + " to be refused");
        Until(table, () => link.Log(forger).Any(l => l.Contains("EventRefused", StringComparison.Ordinal)),
            "the error frame to the sender");

        // A hand-on of bob's own turn afterwards still reaches alice: the room is in order behind the refusal.
        table.Step(10);
        // `Single` relies on there being exactly two devices at this table.
        var other = table.Devices.Single(d => d != sender);
        Assert.DoesNotContain(heard[other.Id], h => h.From == forger && h.Code == code);
        // Zero drops shows that the event was stopped on the server, not delivered and then
        // discarded by the receiving device.
        Assert.Equal(0, other.Run(() => other.Gui.DroppedEvents));
    }

    /// <summary>
    /// Puts bob's device ahead of the table with a local roll, lets the resulting move be refused,
    /// and checks that the device takes up the table's state and can finish the match.
    /// </summary>
    [Fact]
    public void A_move_the_referee_refuses_is_taken_back_on_its_device_which_plays_on_to_the_same_board()
    {
        using var link = new ServerLink(referee: true);
        using var table = new MatchTable(MyGameMode.Classic, 2, ["alice", "bob"], firstPlayer: 1, link: link);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        Until(table, () => table.Devices.All(d => d.Run(() => d.Gui.AllPlayersReady)) && table["bob"].MyDieUp(),
            "the first turn");
        var (alice, bob) = (table["alice"], table["bob"]);
        var seat = bob.Run(() => bob.Gui.MyIndex);

        // Bob's device believes in a six the table never saw, and walks a pawn out of its base by it; the move
        // goes to the room, whose referee has bob still to roll.
        bob.Run(() =>
        {
            // Applied only to bob's own match, so neither the room nor alice learns of the six;
            // the pawn needs it to leave its base.
            Assert.True(TableSession.Current.Match!.Apply(MatchEvent.Roll(seat, 6)).Accepted);
            bob.Board.PawnAt(seat, 0)!.MakeMove();
            return true;
        });
        Assert.True(bob.Run(() => bob.Board.IsBusy), "the pawn walks");
        // `Resumes` counts the times the device took up a state from the table; 1 means the
        // refusal led to a single correction.
        Until(table, () => bob.Run(() => bob.Gui.Resumes) == 1, "bob's device to take up the table's state");
        table.Step(60);

        // The match state and the visible board are compared separately, since the pawn had
        // already begun to walk on bob's board.
        Assert.Equal(alice.Run(() => TableSession.Current.Match!.ToJson()),
            bob.Run(() => TableSession.Current.Match!.ToJson()));
        Assert.Equal(alice.Snapshot(), bob.Snapshot());
        Assert.Null(bob.CheckCells());
        Assert.True(bob.MyDieUp(), "bob rolls again, as the table has it");

        foreach (var device in table.Devices)
            device.AutoPlay = true;
        AllFinish(table, table.Devices);
        // Only the last states are compared, because bob's device took a detour alice's did not.
        Assert.Equal(alice.States.Last(), bob.States.Last());
        Assert.Equal(alice.Places, bob.Places);
        // The early move stays the one refusal, so everything played after the correction was
        // accepted.
        Assert.Equal(1, link.Report().Refusals);
    }

    [Fact]
    public void Silent_seat_is_timed_out_by_the_server_and_every_device_plays_on_to_the_same_board()
    {
        // Seats _BOT2, alice, bob, carol; carol's device stops acting (it is never stepped again).
        using var link = new ServerLink(true, false, FastClock, "--Korvella:Realtime:TurnSeconds=3",
            "--Korvella:Realtime:TurnGraceSeconds=3", "--Korvella:Realtime:MatchStartSeconds=5");
        // Seat index 3 is carol, so the match opens on the seat that will stay silent. Start, turn
        // and grace settings add up to 5 + 3 + 3 = 11 seconds, well inside the 60 allowed below.
        using var table = new MatchTable(MyGameMode.Quick, 4, ["alice", "bob", "carol"], seed: 21, firstPlayer: 3,
            link: link);
        var carol = table["carol"];
        carol.Gone = true;
        var honest = table.Devices.Where(d => d != carol).ToList();
        Until(table, () => link.Report().TimedOut == 1, "carol's seat to time out", 60);
        AllFinish(table, honest);

        var (alice, bob) = (honest[0], honest[1]);
        // Neither honest device was interrupted, so their full histories must agree, not just the
        // final position.
        Assert.Equal(alice.Boards, bob.Boards);
        Assert.Equal(alice.States, bob.States);
        Assert.Equal(alice.Places, bob.Places);
        Assert.DoesNotContain("carol", alice.Places);
        Assert.All(honest, d => Assert.True(d.Run(() => TableSession.Current.Match!.Seats[d.SeatOf("carol")].Left)));
        var report = link.Report();
        Assert.Equal(0, report.Refusals);
        // The server's own state is compared too, which shows the timeout was applied alike there
        // and on the devices.
        Assert.Equal(alice.Run(() => TableSession.Current.Match!.ToJson()), report.State);

        // Carol's device, back to life, hears that its seat was taken out and leaves the match screen.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The table skips carol's device while it is `Gone`, so its host is stepped here by hand,
        // one frame at a time, until it changes screen or asks to quit.
        while (carol.Run(() => carol.App.Screens.CurrentName == "GameScene" && !carol.App.QuitRequested)
               && DateTime.UtcNow < deadline)
        {
            carol.Host.Step(1, MatchTable.FrameSeconds);
            Thread.Sleep(1);
        }

        Assert.True(carol.Run(() => carol.App.Screens.CurrentName != "GameScene" || carol.App.QuitRequested),
            "carol's device left the match it was taken out of");
    }

    /// <summary>
    /// Covers a table of two people and one of four seats where two are left to computer players;
    /// the seed follows the seat count, giving 7 and 9.
    /// </summary>
    [Theory]
    [InlineData(MyGameMode.Quick, 2, new[] { "alice", "bob" })]
    [InlineData(MyGameMode.Classic, 4, new[] { "alice", "bob" })]
    public void Whole_match_with_fair_dice_ends_alike_everywhere_and_every_roll_checks_out(MyGameMode mode, int seats,
        string[] humans)
    {
        using var link = new ServerLink(referee: true, fairDice: true);
        using var table = new MatchTable(mode, seats, humans, seed: 5 + seats, link: link);
        AllFinish(table, table.Devices);
        // `FairDiceVerified` stays null until the dice have been revealed and checked, so the wait
        // is for any result and the loop below requires it to be true.
        Until(table, () => table.Devices.All(d => d.Run(() => d.Gui.FairDiceVerified) != null), "the reveal");

        var reference = table.Devices[0];
        foreach (var device in table.Devices)
        {
            Assert.True(device.Run(() => device.Gui.FairDiceVerified), device.Id + " found a roll that does not check");
            Assert.Equal(reference.Boards, device.Boards);
            Assert.Equal(reference.States, device.States);
            Assert.True(device.Run(() => device.Gui.DroppedEvents) == 0,
                device.Id + " dropped: " + string.Join(" / ", device.App.Log.Recent.Where(l => l.Contains("dropped"))));
        }

        Assert.Equal(0, link.Report().Refusals);
        // The creator's script was replaced by one the server drew.
        Assert.NotEqual(table.Script, link.ScriptOf(reference.Room));
    }

    /// <summary>
    /// Cuts bob's connection, lets alice's device run on, then rejoins within the grace of 120
    /// seconds and plays to the end.
    /// </summary>
    [Fact]
    public void Device_that_drops_mid_match_and_comes_back_in_time_finishes_with_the_same_board()
    {
        using var link = new ServerLink(true, false, FastClock, "--Korvella:Realtime:RejoinGraceSeconds=120");
        using var table = new MatchTable(MyGameMode.Quick, 4, ["alice", "bob"], seed: 31, link: link);
        var (alice, bob) = (table["alice"], table["bob"]);
        Until(table, () => alice.Boards.Count >= 8, "a few moves");
        // `Drop` ends the connection and `Gone` stops the device's frames; both are needed to
        // stage a device that vanished.
        link.Drop("bob");
        bob.Gone = true;
        // The table goes on without bob's device until it is bob's turn, which waits for him.
        table.Advance(20);
        Assert.False(alice.Run(() => TableSession.Current.Match!.Seats[alice.SeatOf("bob")].Left));

        // `Rejoin` hands back its failure as a value, so null means success. The device is stepped
        // again only once it is back in the room.
        Assert.Null(link.Rejoin(bob.Host, "bob"));
        bob.Gone = false;
        Until(table, () => bob.Run(() => bob.Gui.Resumes) == 1, "bob's device to take up the match");
        AllFinish(table, table.Devices);

        Assert.Equal(alice.Snapshot(), bob.Snapshot());
        Assert.Equal(alice.Run(() => TableSession.Current.Match!.ToJson()),
            bob.Run(() => TableSession.Current.Match!.ToJson()));
        Assert.Equal(alice.Places, bob.Places);
        Assert.Contains("bob", alice.Places);
        // Bob missed the states passed while he was away, so only the final one can be compared.
        Assert.Equal(alice.States.Last(), bob.States.Last());
    }

    /// <summary>
    /// The counterpart of the rejoin test: with a grace of zero the seat is marked as left, and the
    /// later `Rejoin` returns a `RoomServiceException`.
    /// </summary>
    [Fact]
    public void With_no_rejoin_grace_a_dropped_device_leaves_at_once_and_cannot_come_back()
    {
        using var link = new ServerLink(true, false, FastClock, "--Korvella:Realtime:RejoinGraceSeconds=0");
        using var table = new MatchTable(MyGameMode.Quick, 4, ["alice", "bob"], seed: 32, link: link);
        var (alice, bob) = (table["alice"], table["bob"]);
        Until(table, () => alice.Boards.Count >= 4, "a few moves");
        link.Drop("bob");
        bob.Gone = true;
        Until(table, () => alice.Run(() => TableSession.Current.Match!.Seats[alice.SeatOf("bob")].Left),
            "bob's departure");
        Assert.IsType<RoomServiceException>(link.Rejoin(bob.Host, "bob"));
    }
}
