/*
 * Feeds room events to devices at an in-memory table and checks how each device judges them by
 * itself, with no server in between. `Table` builds a table that does not play by itself,
 * `BobsTurn` brings it to a known turn, and `Event` makes an event under a real member's identity.
 * `Hub.Inject` hands an event to one device's room only, after which the test advances the table
 * and reads snapshots and the counters of dropped and pending events. Departures, seat layout,
 * chat and friend requests are checked on the same kind of table. A device's match can be ahead of
 * what its board shows, so `CurrentSeat` and `ShownSeat` may differ.
 */
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>What arrives through the room: forged and malformed events, removals, departures, seats.</summary>
public class RoomEventTests
{
    /// <summary>
    /// Returns once every device reports all players ready, with automatic play off so that only
    /// the test's own events and the turn countdowns change anything. The caller disposes the
    /// table.
    /// </summary>
    private static MatchTable Table(MyGameMode mode = MyGameMode.Classic, int seats = 2, string[]? humans = null)
    {
        var table = new MatchTable(mode, seats, humans ?? ["alice", "bob"]);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        Assert.True(table.RunUntil(() => table.Devices.All(d => d.Run(() => d.Gui.AllPlayersReady)), 5));
        return table;
    }

    /// <summary>Bob's pawn on the track and the turn passed to him on every device by alice's countdown.</summary>
    private static void BobsTurn(MatchTable table)
    {
        // Bob's pawn 0 stands on the track, so a move of it can be wrong only through its count,
        // its seat or a missing roll.
        table.Place("bob", 0, 5);
        table.Place("alice", 0, 20);
        // Nobody acts for alice, so advancing by 21 lets her countdown run out and the turn pass
        // to bob.
        table.Advance(21);
        Assert.Equal("bob", table["alice"].CurrentSeat());
    }

    /// <summary>
    /// Number and nickname come from the same member, so the sender is consistent and only the
    /// content or that member's right to send it is in question.
    /// </summary>
    private static RoomEvent Event(BoardEventCode code, string text, MemoryRoom from) =>
        new((byte)code, EventContent.Of(text), from.Member.Number, from.Member.Nickname);

    /// <summary>
    /// Alice is seat 0 and bob seat 1. A roll reads "value;seat", a move "pawn;seat;count" and a
    /// removal "seat;pawn": "4;1;6" names pawn index 4, one past the last of bob's four, and
    /// "0;5;6" names a seat beyond the table.
    /// </summary>
    public static TheoryData<string, byte, string, bool> BadEvents => new()
    {
        // name, code, content, sent by bob (false: by a member who is no seat)
        { "dice roll naming alice's seat", (byte)BoardEventCode.DiceRoll, "6;0", true },
        { "dice roll from a stranger", (byte)BoardEventCode.DiceRoll, "6;1", false },
        { "dice roll without a seat", (byte)BoardEventCode.DiceRoll, "6", true },
        { "dice roll of seven", (byte)BoardEventCode.DiceRoll, "7;1", true },
        { "pawn move of alice's pawn", (byte)BoardEventCode.PawnMove, "0;0;6", true },
        { "pawn move of a fifth pawn", (byte)BoardEventCode.PawnMove, "4;1;6", true },
        { "pawn move out of the base with a three", (byte)BoardEventCode.PawnMove, "1;1;3", true },
        { "pawn move without a roll", (byte)BoardEventCode.PawnMove, "0;1;2", true },
        { "pawn move of a seat that does not exist", (byte)BoardEventCode.PawnMove, "0;5;6", true },
        { "removal of alice's pawn", (byte)BoardEventCode.PawnRemove, "0;0", true },
        { "removal from a stranger", (byte)BoardEventCode.PawnRemove, "1;0", false },
        { "removal with a letter", (byte)BoardEventCode.PawnRemove, "1;x", true },
        { "turn change for alice", (byte)SessionEventCode.NextPlayerTurn, "0", true },
        { "finish for alice", (byte)SessionEventCode.FinishedGame, "alice", true },
        { "finish for nobody", (byte)SessionEventCode.FinishedGame, "zed", false },
    };

    /// <summary>
    /// Injects one bad event into alice's room and expects exactly one more dropped event and
    /// nothing else changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEvents))]
    public void Event_with_a_wrong_sender_or_a_bad_payload_is_dropped_without_a_change(string name, byte code,
        string content, bool fromBob)
    {
        using var table = Table();
        var alice = table["alice"];
        var bob = table["bob"];
        // Bob's turn on both devices, so that only the sender and the payload are wrong.
        BobsTurn(table);
        // Zed is a real member of the room who holds no seat, so his events fail on who he is, not
        // on an unknown sender number.
        var stranger = table.Hub.Join(bob.App, "zed");
        var from = fromBob ? bob.MemoryRoom : stranger;
        // The snapshot and drop count are taken after zed joins, so his arrival cannot show up as
        // a difference.
        var before = alice.Snapshot();
        var dropped = alice.Run(() => alice.Gui.DroppedEvents);
        // A turn change carries a number and the other codes carry text; sent as text, it would be
        // wrong in kind and the seat it names would go untested.
        var payload = code == (byte)SessionEventCode.NextPlayerTurn ? EventContent.Of(int.Parse(content))
            : EventContent.Of(content);
        table.Hub.Inject(alice.Room, new RoomEvent(code, payload, from.Member.Number, from.Member.Nickname));
        table.Advance(2);

        Assert.True(before == alice.Snapshot(), name);
        Assert.Equal(dropped + 1, alice.Run(() => alice.Gui.DroppedEvents));
        Assert.Equal("bob", alice.CurrentSeat());
        Assert.Empty(alice.Places);
        // Checked apart from the snapshot so that a pawn just setting off is caught as well.
        Assert.False(alice.Run(() => alice.Board.AllPawns.Any(p => p.IsWalking)));
    }

    /// <summary>
    /// Follows one roll of 3 through a wrong move, the right move and a repeat, comparing alice's
    /// snapshot after each.
    /// </summary>
    [Fact]
    public void Pawn_move_by_another_count_than_the_seat_rolled_is_dropped_and_the_roll_is_played_once()
    {
        using var table = Table();
        var alice = table["alice"];
        var bob = table["bob"];
        BobsTurn(table);
        void FromBob(BoardEventCode code, string text) => table.Hub.Inject(alice.Room, Event(code, text, bob.MemoryRoom));

        FromBob(BoardEventCode.DiceRoll, "3;1");
        table.Advance(2);
        var rolled = alice.Snapshot();
        // Pawn 0 of seat 1 by 5, although 3 was rolled; the refused move must also leave the roll
        // usable for the next one.
        FromBob(BoardEventCode.PawnMove, "0;1;5");
        table.Advance(2);
        Assert.True(rolled == alice.Snapshot(), "a move by 5 after a roll of 3 was played");

        // The same pawn by the rolled 3, from 5 to 8. The table advances longer here so the walk
        // can end before the snapshot.
        FromBob(BoardEventCode.PawnMove, "0;1;3");
        table.Advance(3);
        var moved = alice.Snapshot();
        Assert.False(rolled == moved, "the move by the rolled 3 was not played");

        // An exact copy of the accepted move: its roll is already spent, so the board must stay as
        // it was.
        FromBob(BoardEventCode.PawnMove, "0;1;3");
        table.Advance(3);
        Assert.True(moved == alice.Snapshot(), "one roll was played twice");
    }

    /// <summary>
    /// The accepted counterpart of the bad removals: bob, in his own turn, removes his own pawn
    /// from the track.
    /// </summary>
    [Fact]
    public void Pawn_removal_from_the_seat_own_member_in_its_turn_sends_the_pawn_home_on_its_cell_too()
    {
        using var table = Table();
        var alice = table["alice"];
        var bob = table["bob"];
        // `BobsTurn` puts pawn 0 on 5 as well, so the cell holds two of bob's pawns and removing
        // pawn 2 must leave the other one correctly listed.
        table.Place("bob", 2, 5);
        BobsTurn(table);
        table.Hub.Inject(alice.Room, Event(BoardEventCode.PawnRemove, "1;2", bob.MemoryRoom));
        table.Advance(1);
        // Position -1 is the base. `CheckCells` must agree, since a pawn could be home by its
        // position and still be listed on its old cell.
        Assert.Equal(-1, alice.Pawn("bob", 2).CurrentPosition);
        Assert.Null(alice.CheckCells());
    }

    /// <summary>
    /// An event for a later turn is held back, neither played nor dropped.
    /// </summary>
    [Fact]
    public void Move_that_arrives_while_this_device_still_plays_a_computer_turn_waits_for_its_seat()
    {
        using var table = Table(MyGameMode.Classic, 4, ["alice", "bob"]);
        var alice = table["alice"];
        var bob = table["bob"];
        // Seats: _BOT1, _BOT2, alice, bob. A dice roll of bob's that reaches alice while her board still
        // shows the computer seats' turns, before her match has handed him the turn, is kept, in order,
        // until his turn begins there.
        Assert.Equal("_BOT1", alice.ShownSeat());
        Assert.Equal("alice", alice.CurrentSeat());
        var before = alice.Snapshot();
        // Seat 3 is bob and the sender is bob, so the roll is valid in everything but its time:
        // alice's match has her to play.
        table.Hub.Inject(alice.Room, Event(BoardEventCode.DiceRoll, "6;3", bob.MemoryRoom));
        table.Advance(0.5);
        // One pending event with an unchanged snapshot shows that the roll was kept without
        // touching the board.
        Assert.Equal(1, alice.Run(() => alice.Gui.PendingEvents));
        Assert.Equal(before, alice.Snapshot());
    }

    /// <summary>
    /// The opposite case to the waiting roll: whether an event is taken depends on the turn in the
    /// match, not on the seat the board is showing.
    /// </summary>
    [Fact]
    public void Roll_of_the_player_after_the_computer_seats_is_taken_while_the_board_still_shows_their_turns()
    {
        using var table = Table(MyGameMode.Classic, 4, ["alice", "bob"]);
        var alice = table["alice"];
        var bob = table["bob"];
        // Seats: _BOT1, _BOT2, alice, bob. Alice's device has shown the computer seats' turns and she
        // rolled; bob's board is still at the first of them. His match has played them already, so her
        // roll is taken on arrival, and his board shows it after theirs.
        Assert.Equal("_BOT1", bob.ShownSeat());
        // Value 6 for seat 2, which is alice; bob's match already has her to play.
        table.Hub.Inject(bob.Room, Event(BoardEventCode.DiceRoll, MatchPayloads.DiceRoll(6, 2), alice.MemoryRoom));
        table.Step();
        Assert.Equal(0, bob.Run(() => bob.Gui.PendingEvents));
        Assert.Equal(0, bob.Run(() => bob.Gui.DroppedEvents));
        // The match holds the six while the board still shows `_BOT1`, so the state is updated
        // first and the display catches up later.
        Assert.Equal(6, bob.Run(() => TableSession.Current.Match!.Roll));
        Assert.Equal("_BOT1", bob.ShownSeat());
        Assert.True(table.RunUntil(() => bob.ShownSeat() == "alice", 60));
    }

    /// <summary>
    /// With one seat left the match ends without a finish event, and the win is stored in the
    /// backend.
    /// </summary>
    [Fact]
    public void Opponent_leaving_a_two_seat_table_makes_the_local_player_first_at_once()
    {
        using var table = Table();
        var alice = table["alice"];
        var bob = table["bob"];
        table.Place("bob", 0, 12);
        // Bob leaves through his own room, so alice hears of it as an ordinary departure; `Gone`
        // then stops his device from being stepped.
        bob.Run(() => { bob.Room.LeaveRoomAsync(); return 0; });
        bob.Gone = true;
        table.Advance(0.5);

        Assert.True(alice.FinishWindowOpen);
        Assert.Equal(["alice"], alice.Places);
        // The departed player's pawn is taken from 12 back to its base, and the cells must agree.
        Assert.Equal(-1, alice.Pawn("bob", 0).CurrentPosition);
        Assert.Null(alice.CheckCells());
        var profile = table.Backend.UserData["alice"];
        // Values are stored as text. They are read after an advance of only 0.5, so the result has
        // to be booked as soon as the opponent leaves.
        Assert.Equal("10000", profile[ProfileRecord.CoinsKey]);
        Assert.Equal("1000", profile[ProfileRecord.TotalEarningsKey]);
        Assert.Equal("3", profile[ProfileRecord.TwoPlayerWinsKey]);
        Assert.Equal("9", profile[ProfileRecord.GamesPlayedKey]);
    }

    /// <summary>
    /// Lets bob leave in his own turn at a four-seat table, checks the remaining devices, then
    /// plays the match out.
    /// </summary>
    [Fact]
    public void Player_leaving_a_four_seat_table_hands_the_turn_on_and_the_match_goes_on()
    {
        using var table = Table(MyGameMode.Quick, 4, ["alice", "bob", "carol"]);
        var alice = table["alice"];
        var carol = table["carol"];
        // Seats: _BOT2, alice, bob, carol. Bob leaves during his own turn. Alice's countdown runs from
        // when her board shows her turn, after the computer seat's.
        Assert.True(table.RunUntil(() => alice.ShownSeat() == "alice", 30));
        // The wait before this brings alice's board to her own turn; counting 21 from an earlier
        // moment could end before her countdown does.
        table.Advance(21);
        Assert.Equal("bob", alice.CurrentSeat());
        table.Place("bob", 1, 3);
        var bob = table["bob"];
        bob.Run(() => { bob.Room.LeaveRoomAsync(); return 0; });
        bob.Gone = true;
        table.Advance(0.5);

        foreach (var device in new[] { alice, carol })
        {
            // Carol sits directly after bob in seat order, so the turn goes to her on both
            // remaining devices.
            Assert.Equal("carol", device.CurrentSeat());
            Assert.Equal(-1, device.Pawn("bob", 1).CurrentPosition);
            Assert.False(device.Run(() => device.Gui.PanelOf(device.Gui.Seats[device.SeatOf("bob")])!.Active));
            // Four seats less bob leaves three: the computer seat counts as active.
            Assert.Equal(3, device.Run(() => device.Gui.ActivePlayersInRoom));
            Assert.False(device.FinishWindowOpen);
        }

        // Bob's device stays off. From here the match has to finish without ever waiting for the
        // empty seat.
        foreach (var device in table.Devices.Where(d => !d.Gone))
            device.AutoPlay = true;
        Assert.True(table.RunUntil(() => alice.FinishWindowOpen && carol.FinishWindowOpen, 3600));
        Assert.Equal(alice.Places, carol.Places);
        Assert.DoesNotContain("bob", alice.Places);
    }

    /// <summary>
    /// Seat order is shared by all devices, while each turns the positions so that its own seat
    /// comes to position 0.
    /// </summary>
    [Fact]
    public void Every_device_sees_itself_at_the_bottom_and_the_others_round_the_board_in_seat_order()
    {
        using var table = Table(MyGameMode.Classic, 4, ["alice", "bob"]);
        // Seat order _BOT1, _BOT2, alice, bob (ordinal: '_' sorts before lower-case letters).
        string Positions(Device d) => d.Run(() => string.Join(",",
            d.Gui.Seats.OrderBy(d.Gui.PositionOf).Select(p => p.Id)));
        Assert.Equal("_BOT1,_BOT2,alice,bob", table["alice"].Run(() => string.Join(",",
            table["alice"].Gui.Seats.Select(p => p.Id))));
        // Alice is seat 2 of 4, so positions are (seat - 2) modulo 4: alice 0, bob 1, `_BOT1` 2
        // and `_BOT2` 3.
        Assert.Equal("alice,bob,_BOT1,_BOT2", Positions(table["alice"]));
        Assert.Equal("bob,_BOT1,_BOT2,alice", Positions(table["bob"]));
    }

    [Fact]
    public void Two_seats_sit_on_the_diagonal_and_the_side_positions_stay_hidden()
    {
        using var table = Table();
        var alice = table["alice"];
        // With two seats the opponent takes position 2, across from the local player at 0,
        // although the seat indexes differ by only one.
        Assert.Equal(2, alice.Run(() => alice.Gui.PositionOf(alice.Gui.Seats[alice.SeatOf("bob")])));
        alice.Run(() =>
        {
            // Positions 1 and 3 have no player, so the panel, the die and each pawn there must be
            // inactive.
            foreach (var position in new[] { 1, 3 })
            {
                var view = alice.Gui.SeatViews[position];
                Assert.False(view.Panel.ActiveSelf);
                Assert.False(view.Die.ActiveSelf);
                Assert.All(view.Pawns, p => Assert.False(p.ActiveSelf));
            }

            Assert.True(alice.Gui.SeatViews[2].Panel.ActiveSelf);
            return 0;
        });
    }

    /// <summary>
    /// A player who is gone early must not keep the others waiting for readiness.
    /// </summary>
    [Fact]
    public void Player_who_left_before_the_screen_was_built_counts_as_ready_and_is_removed()
    {
        // Built directly because `Table` would first wait until everyone, carol included, is
        // ready, and the early departure could no longer be staged.
        var table = new MatchTable(MyGameMode.Classic, 4, ["alice", "bob", "carol"]);
        using (table)
        {
            // Carol's device was gone before the others built their screens: her seat is removed at once.
            Assert.True(table.Devices.Count == 3);
            var carol = table["carol"];
            carol.Run(() => { carol.Room.LeaveRoomAsync(); return 0; });
            carol.Gone = true;
            table.Advance(0.2);
            var alice = table["alice"];
            Assert.False(alice.Run(() => alice.Gui.PanelOf(alice.Gui.Seats[alice.SeatOf("carol")])!.Active));
            Assert.True(alice.Run(() => alice.Gui.AllPlayersReady));
        }
    }

    /// <summary>
    /// A phrase reads "text;name" and shows only if the name is that of its sender.
    /// </summary>
    [Fact]
    public void Chat_phrase_shows_in_the_sender_bubble_and_one_naming_another_player_shows_nothing()
    {
        using var table = Table();
        var alice = table["alice"];
        var bob = table["bob"];
        // Bob sends a phrase in alice's name. No seat may show a bubble, neither the one named nor
        // the sender's.
        table.Hub.Inject(alice.Room, new RoomEvent((byte)SessionEventCode.SendChatMessage, EventContent.Of("Hi;alice"),
            bob.MemoryRoom.Member.Number, "bob"));
        table.Advance(0.1);
        Assert.False(alice.Run(() => alice.Gui.Seats.Any(p => p.ChatBubble!.ActiveSelf)));
        table.Hub.Inject(alice.Room, new RoomEvent((byte)SessionEventCode.SendChatMessage, EventContent.Of("Well played;bob"),
            bob.MemoryRoom.Member.Number, "bob"));
        table.Advance(0.1);
        var seat = alice.Run(() => alice.Gui.Seats[alice.SeatOf("bob")]);
        Assert.True(alice.Run(() => seat.ChatBubble!.ActiveSelf));
        // The bubble holds the phrase alone, with the separator and the name cut off.
        Assert.Equal("Well played", alice.Run(() =>
            seat.ChatBubbleText!.GetComponent<Korvella.Engine.Components.Text>()!.Content));
    }

    /// <summary>
    /// A computer seat has no account behind it, so the request may only look sent on the local
    /// device.
    /// </summary>
    [Fact]
    public void Computer_seat_info_shows_invented_statistics_and_a_friend_request_to_it_sends_nothing()
    {
        using var table = Table(MyGameMode.Classic, 4, ["alice", "bob"]);
        var alice = table["alice"];
        alice.Run(() =>
        {
            alice.Gui.ButtonClick("_BOT1");
            var info = alice.Gui.InfoWindow!;
            Assert.True(info.Window!.ActiveSelf);
            var played = info.GamesPlayedValue!.Content;
            // Both ends of the range are allowed, so 500 and 999 pass.
            Assert.InRange(int.Parse(played), 500, 999);
            alice.Gui.AddFriendButtonClick();
            Assert.True(alice.Gui.AddedFriendWindow!.ActiveSelf);
            return 0;
        });
        // The confirmation window opened above, yet no event was raised and the backend has no
        // friend entry for alice.
        Assert.Equal(0, table.Sent("alice", SessionEventCode.AddFriend));
        Assert.False(table.Backend.Friends.ContainsKey("alice"));
    }

    /// <summary>
    /// One click has three results to check: the friend stored in the backend, one event in the
    /// room and the invitation dialog on bob's device.
    /// </summary>
    [Fact]
    public void Friend_request_reaches_only_its_target_and_shows_the_win_rate_of_the_other_player()
    {
        using var table = Table(MyGameMode.Classic, 4, ["alice", "bob"]);
        var alice = table["alice"];
        var bob = table["bob"];
        table.Advance(0.2);
        alice.Run(() =>
        {
            alice.Gui.ButtonClick("bob");
            var info = alice.Gui.InfoWindow!;
            Assert.Equal("38%", info.WinRateValue!.Content);
            alice.Gui.AddFriendButtonClick();
            return 0;
        });
        table.Advance(0.2);
        Assert.Equal(["bob"], table.Backend.Friends["alice"]);
        Assert.Equal(1, table.Sent("alice", SessionEventCode.AddFriend));
        Assert.True(bob.Run(() => bob.Gui.InvitationDialog!.ActiveSelf));
    }

    [Fact]
    public void Opponent_names_stay_with_their_slot_when_a_slot_before_them_is_empty()
    {
        // `arrange` receives a device's id and changes only alice's seats. Bob's id and name both
        // sit in slot 1 behind an empty slot 0, so taking names by counting filled slots would
        // pair him with an empty one.
        using var table = new MatchTable(MyGameMode.Classic, 2, ["alice", "bob"], arrange: (seats, id) =>
        {
            if (id != "alice")
                return;
            seats.OpponentIds = ["", "bob", ""];
            seats.OpponentNames = ["", "Bobby", ""];
        });
        var alice = table["alice"];
        Assert.Equal("Bobby", alice.Run(() => alice.Gui.Seats[alice.SeatOf("bob")].Name));
        // The two empty slots make no seats: alice and bob are the whole table.
        Assert.Equal(2, alice.Run(() => alice.Gui.Seats.Count));
    }
}
