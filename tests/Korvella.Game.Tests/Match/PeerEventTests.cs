using Korvella.Engine.Components;
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>What peers send that an honest device must survive: odd texts, early events, false claims, noise.</summary>
public class PeerEventTests
{
    private static MatchTable Table(MyGameMode mode, int seats, string[] humans, int first = 0)
    {
        var table = new MatchTable(mode, seats, humans, firstPlayer: first);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        Assert.True(table.RunUntil(() => table.Devices.All(d => d.Run(() => d.Gui.AllPlayersReady)), 5));
        return table;
    }

    private static void Send(MatchTable table, Device from, byte code, EventContent content) =>
        from.Run(() => from.Room.RaiseEvent(code, content, true));

    [Theory]
    [InlineData("hi \uD800;bob")]
    [InlineData("\uDC00\uD800 two lone halves;bob")]
    public void Chat_phrase_with_a_lone_surrogate_shows_printable_and_logs_without_throwing(string text)
    {
        using var table = Table(MyGameMode.Classic, 2, ["alice", "bob"]);
        var alice = table["alice"];
        Send(table, table["bob"], (byte)SessionEventCode.SendChatMessage, EventContent.Of(text));
        table.Advance(0.5);
        var shown = alice.Run(() =>
            alice.Gui.Seats[alice.SeatOf("bob")].ChatBubbleText!.RequireComponent<Text>().Content);
        Assert.DoesNotContain(shown, char.IsSurrogate);
        alice.Run(() => { alice.App.Log.Info("after the phrase"); return 0; });
    }

    [Fact]
    public void Megabyte_chat_phrase_is_cut_before_it_is_drawn()
    {
        using var table = Table(MyGameMode.Classic, 2, ["alice", "bob"]);
        var alice = table["alice"];
        Send(table, table["bob"], (byte)SessionEventCode.SendChatMessage, EventContent.Of(new string('w', 1 << 20) + ";bob"));
        table.Advance(0.5);
        var shown = alice.Run(() =>
            alice.Gui.Seats[alice.SeatOf("bob")].ChatBubbleText!.RequireComponent<Text>().Content);
        Assert.InRange(shown.Length, 1, TableController.ChatPhraseLimit);
    }

    [Fact]
    public void Early_event_of_one_peer_does_not_hold_up_the_turn_of_another()
    {
        // Seats alice, bob, carol; carol plays first. Bob's roll out of turn waits in bob's queue only:
        // carol's roll and move behind it still play on alice's board.
        using var table = Table(MyGameMode.Classic, 3, ["alice", "bob", "carol"], first: 2);
        var alice = table["alice"];
        var carol = table["carol"];
        table.Place("carol", 0, 4);
        Send(table, table["bob"], (byte)BoardEventCode.DiceRoll, EventContent.Of(MatchPayloads.DiceRoll(6, 1)));
        table.Advance(0.3);
        carol.Roll(2);
        table.Advance(3);

        Assert.Equal(6, alice.Pawn("carol", 0).CurrentPosition);
        Assert.Equal(carol.Snapshot(), alice.Snapshot());
        Assert.Equal(1, alice.Run(() => alice.Gui.PendingEvents));
    }

    [Fact]
    public void Early_hand_on_of_a_peer_is_applied_at_the_same_point_on_every_device()
    {
        // Seats alice, bob, carol; alice plays. Bob hands his turn on before it came: on alice's and
        // carol's devices alike it waits for bob's turn and then skips it.
        using var table = Table(MyGameMode.Classic, 3, ["alice", "bob", "carol"], first: 0);
        var alice = table["alice"];
        var carol = table["carol"];
        table.Hub.LinkDelay = (from, to) => from == "bob" && to == "carol" ? 2.0 : 0;
        Send(table, table["bob"], (byte)SessionEventCode.NextPlayerTurn, EventContent.Of(1));
        table.Advance(0.5);
        alice.Roll(1);
        table.Advance(4);

        Assert.Equal("carol", alice.CurrentSeat());
        Assert.Equal("carol", carol.CurrentSeat());
    }

    public static TheoryData<string, byte, string> FalseClaims => new()
    {
        { "a placement with no pawn home", (byte)SessionEventCode.FinishedGame, "bob" },
        { "a second roll in one roll of the turn", (byte)BoardEventCode.DiceRoll, "4;1" },
    };

    [Theory]
    [MemberData(nameof(FalseClaims))]
    public void Claim_the_board_can_check_is_refused(string what, byte code, string content)
    {
        using var table = Table(MyGameMode.Classic, 2, ["alice", "bob"], first: 1);
        var alice = table["alice"];
        var bob = table["bob"];
        table.Place("bob", 0, 5);
        bob.Roll(3);
        table.Advance(0.2);
        var dropped = alice.Run(() => alice.Gui.DroppedEvents);
        Send(table, bob, code, EventContent.Of(content));
        table.Advance(3);
        Assert.True(alice.Run(() => alice.Gui.DroppedEvents) == dropped + 1, what + " was not refused");
        Assert.Empty(alice.Places);
        Assert.False(alice.Run(() => alice.Board.IsBusy));
    }

    [Fact]
    public void Roll_for_a_seat_that_is_placed_is_refused_and_leaves_the_board_idle()
    {
        using var table = Table(MyGameMode.Quick, 4, ["alice", "bob", "carol"], first: 2);
        var alice = table["alice"];
        var bob = table["bob"];
        // Seats _BOT2, alice, bob, carol: bob plays, brings his pawn home and is placed.
        Assert.Equal("bob", alice.CurrentSeat());
        table.Place("bob", 0, 55);
        table.Arrange((match, device) => match.OpenHome(device.SeatOf("bob")));
        bob.Roll(1);
        table.Advance(2);
        Assert.Equal(["bob"], alice.Places);
        var dropped = alice.Run(() => alice.Gui.DroppedEvents);

        Send(table, bob, (byte)BoardEventCode.DiceRoll, EventContent.Of(MatchPayloads.DiceRoll(6, 2)));
        table.Advance(1);
        Assert.Equal(dropped + 1, alice.Run(() => alice.Gui.DroppedEvents));
        Assert.False(alice.Run(() => alice.Board.IsBusy));
    }

    [Theory]
    [InlineData(MyGameMode.Quick, 11)]
    [InlineData(MyGameMode.Master, 12)]
    [InlineData(MyGameMode.Classic, 13)]
    public void Whole_match_with_a_peer_raising_random_events_ends_alike_on_every_honest_device(MyGameMode mode,
        int seed)
    {
        using var table = new MatchTable(mode, 4, ["alice", "bob", "mallory"], seed: seed);
        var noise = new Random(seed);
        var mallory = table["mallory"];
        var sent = 0;
        var end = table.Time + 3600;
        var honest = table.Devices.Where(d => d != mallory).ToList();
        while (!honest.All(d => d.FinishWindowOpen) && table.Time < end)
        {
            table.Step();
            if (noise.Next(4) != 0 || mallory.Gone)
                continue;
            var (code, content) = Noise(noise, mallory.Run(() => mallory.Gui.MyIndex));
            mallory.Run(() => mallory.Room.RaiseEvent(code, content, true));
            sent++;
        }

        string Where(Device d) => d.Run(() => $"{d.Id}: seat {TableSession.Current.Match!.CurrentSeat} "
            + $"{TableSession.Current.Match!.Phase} roll {TableSession.Current.Match!.Roll} pending {d.Gui.PendingEvents} "
            + $"busy {d.Board.IsBusy} over {TableSession.Current.Match!.IsOver}");
        Assert.True(honest.All(d => d.FinishWindowOpen), "the honest devices did not finish: "
            + string.Join(" | ", table.Devices.Select(Where)));
        Assert.True(sent > 1000, $"only {sent} random events");
        var (a, b) = (honest[0], honest[1]);
        Assert.Equal(a.Boards, b.Boards);
        Assert.Equal(a.States, b.States);
        Assert.Equal(a.Places, b.Places);
        Assert.All(honest, d => Assert.Empty(d.Faults));
        Assert.All(honest, d => Assert.True(d.Run(() => d.Gui.DroppedEvents) > 0));
    }

    /// <summary>
    /// A random event of a peer that wants to spoil the match without giving up its own seat: junk,
    /// events about other seats, false claims, moves by counts it did not roll, oversized and odd texts.
    /// </summary>
    private static (byte Code, EventContent Content) Noise(Random r, int mySeat)
    {
        byte[] codes = [50, 51, 52, 171, 172, 173, 174, 175, 176, 177, 178, 200, 3];
        var code = codes[r.Next(codes.Length)];
        var other = (mySeat + 1 + r.Next(3)) % 4;
        string[] texts =
        [
            MatchPayloads.DiceRoll(r.Next(0, 8), other), MatchPayloads.PawnMove(r.Next(-1, 5), other, r.Next(0, 8)),
            MatchPayloads.PawnRemove(other, r.Next(0, 4)), "alice", "bob", "_BOT2", "mallory", "", ";;;;",
            "9;9;9", "-1;-1", "x;y;z", "hi \uD800;mallory", new string('z', r.Next(1, 5000)) + ";mallory",
            MatchPayloads.PawnMove(r.Next(0, 4), mySeat, 7), int.MaxValue + ";" + int.MinValue,
        ];
        var text = texts[r.Next(texts.Length)];
        // A well-formed event of its own seat in its own turn would be a real move of that seat, which
        // its own device does not know of: the peer's seat would stop, and with it the match. Such
        // noise is left out (a peer that stalls its seat is the server referee's business); a move by
        // a count no die shows stays in.
        var own = mySeat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (code is 50 or 51 or 52 && text.Split(';').Contains(own) && !(code == 51 && text.EndsWith(";7")))
            text = "";
        var content = r.Next(5) == 0 ? EventContent.Of(r.Next(-5, 9)) : EventContent.Of(text);
        if (code == (byte)SessionEventCode.NextPlayerTurn)
            content = EventContent.Of(other);
        return (code, content);
    }
}
