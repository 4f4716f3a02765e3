using Korvella.Engine.Input;
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// The online table played from the keyboard, as the local board is: Space rolls, 1 to 4 move the local
/// player's pawns, Escape asks before leaving; and the leave dialog that stands between a LEAVE and the
/// lost fee.
/// </summary>
public sealed class TableKeysTests
{
    /// <summary>Where the match stands when the key is pressed: alice holds the turn in both.</summary>
    public enum Moment
    {
        /// <summary>Alice's die is up.</summary>
        AliceRolls,

        /// <summary>Alice rolled a 3 with pawns I and III on the board: both glow, II and IV wait in the base.</summary>
        AliceMoves,

        /// <summary>Alice's die is up and her leave dialog is open.</summary>
        LeaveDialogOpen,
    }

    private static MatchTable Table()
    {
        var table = new MatchTable(MyGameMode.Classic, 2, ["alice", "bob"]);
        foreach (var device in table.Devices)
        {
            device.AutoPlay = false;
            // The leave goes back to the menu; a blank screen stands in for it here.
            device.Run(() =>
            {
                device.App.Screens.Register("MenuScene", _ => { });
                return 0;
            });
        }

        Assert.True(table.RunUntil(() => table["alice"].MyDieUp(), 5), "alice's first turn did not start");
        return table;
    }

    private static void Reach(MatchTable table, Moment moment)
    {
        var alice = table["alice"];
        if (moment == Moment.AliceMoves)
        {
            table.Place("alice", 0, 10);
            table.Place("alice", 2, 20);
            alice.Roll(3);
            table.Advance(1.5);
            Assert.Equal([0, 2], alice.Run(() => alice.Board.AllPawns
                .Where(p => p.IsHighlighted).Select(p => p.Index).Order().ToList()));
        }
        else if (moment == Moment.LeaveDialogOpen)
        {
            alice.Tap(alice.Run(() => alice.App.Find("LeaveButton")!));
            table.Step(2);
            Assert.True(DialogOpen(alice));
        }
    }

    private static bool DialogOpen(Device device) =>
        device.Run(() => device.App.Find("LeaveMatchDialog") is { ActiveInHierarchy: true });

    private static int[] AlicePawns(Device device) => device.Run(() =>
        TableSession.Current.Match!.Seats[device.SeatOf("alice")].Pawns.Select(p => p.Position).ToArray());

    private static int SentBy(MatchTable table, string from, BoardEventCode code) =>
        table.Hub.Sent.Count(s => s.From == from && s.Code == (byte)code);

    /// <summary>
    /// <paramref name="rolls"/> and <paramref name="moved"/> are what the key does: a roll sent by the presser,
    /// and alice's pawn that walked (-1: none).
    /// </summary>
    [Theory]
    [InlineData("alice", Key.Space, Moment.AliceRolls, 1, -1)]
    [InlineData("bob", Key.Space, Moment.AliceRolls, 0, -1)]
    [InlineData("alice", Key.Space, Moment.LeaveDialogOpen, 0, -1)]
    [InlineData("alice", Key.Space, Moment.AliceMoves, 0, -1)]
    [InlineData("alice", Key.D1, Moment.AliceRolls, 0, -1)]
    [InlineData("alice", Key.D1, Moment.AliceMoves, 0, 0)]
    [InlineData("alice", Key.D3, Moment.AliceMoves, 0, 2)]
    [InlineData("alice", Key.D2, Moment.AliceMoves, 0, -1)]
    [InlineData("alice", Key.D4, Moment.AliceMoves, 0, -1)]
    [InlineData("bob", Key.D1, Moment.AliceMoves, 0, -1)]
    [InlineData("bob", Key.D3, Moment.AliceMoves, 0, -1)]
    public void Keys_play_the_local_players_turn_and_nothing_else(string presser, Key key, Moment moment, int rolls,
        int moved)
    {
        using var table = Table();
        Reach(table, moment);
        var before = AlicePawns(table["alice"]);
        var rollsBefore = SentBy(table, presser, BoardEventCode.DiceRoll);
        var movesBefore = table.Hub.Sent.Count(s => s.Code == (byte)BoardEventCode.PawnMove);

        table[presser].Host.PressKey(key);
        table.Advance(0.5);

        Assert.Equal(rolls, SentBy(table, presser, BoardEventCode.DiceRoll) - rollsBefore);
        var after = AlicePawns(table["alice"]);
        var walked = Enumerable.Range(0, 4).Where(i => after[i] != before[i]).ToArray();
        Assert.Equal(moved < 0 ? [] : [moved], walked);
        Assert.Equal(moved < 0 ? 0 : 1,
            table.Hub.Sent.Count(s => s.Code == (byte)BoardEventCode.PawnMove) - movesBefore);
        if (moved >= 0)
            Assert.Equal(before[moved] + 3, after[moved]);
    }

    [Fact]
    public void Escape_opens_the_leave_dialog_and_closes_it_again_and_a_player_window_on_top_keeps_it()
    {
        using var table = Table();
        var alice = table["alice"];
        alice.Host.PressKey(Key.Escape);
        Assert.True(DialogOpen(alice));
        // The dialog takes the keys: Space does not roll behind it.
        alice.Host.PressKey(Key.Space);
        Assert.True(alice.MyDieUp());
        alice.Host.PressKey(Key.Escape);
        Assert.False(DialogOpen(alice));
        Assert.True(alice.Room.InRoom);

        // A player card over the board takes Escape for itself.
        alice.Run(() =>
        {
            alice.App.Find("PlayerInfoWindow")!.SetActive(true);
            return 0;
        });
        alice.Host.PressKey(Key.Escape);
        Assert.False(alice.Run(() => alice.App.Find("PlayerInfoWindow")!.ActiveSelf));
        Assert.False(DialogOpen(alice));
    }

    /// <summary>Either way out of the match asks first: the top bar's LEAVE and the small menu's LEAVE GAME.</summary>
    [Theory]
    [InlineData("LeaveButton", "StayInMatch", false)]
    [InlineData("LeaveButton", "LeaveMatch", true)]
    [InlineData("MenuLeaveGame", "StayInMatch", false)]
    [InlineData("MenuLeaveGame", "LeaveMatch", true)]
    public void A_leave_asks_first_and_only_LEAVE_gives_up_the_seat(string button, string answer, bool leaves)
    {
        using var table = Table();
        var (alice, bob) = (table["alice"], table["bob"]);
        if (button == "MenuLeaveGame")
        {
            alice.Tap(alice.Run(() => alice.App.Find("SmallMenuButton")!));
            table.Step(2);
        }

        alice.Tap(alice.Run(() => alice.App.Find(button)!));
        table.Step(2);
        Assert.True(DialogOpen(alice));
        Assert.Equal(LeaveMatchPrompt.StakedMessage,
            alice.Run(() => alice.App.Find("LeaveMatchDialog")!.FindDescendant("Message")!
                .RequireComponent<Korvella.Engine.Components.Text>().Content));
        // Nothing is given up while the player decides.
        Assert.True(alice.Room.InRoom);
        Assert.False(alice.App.Screens.IsLoadPending);

        alice.Tap(alice.Run(() => alice.App.Find(answer)!));
        table.Step(2);
        Assert.False(DialogOpen(alice));
        Assert.Equal(!leaves, alice.Room.InRoom);
        Assert.Equal(leaves ? "MenuScene" : GameSceneScreen.Name, alice.App.Screens.CurrentName);
        if (leaves)
        {
            alice.Gone = true;
            Assert.True(table.RunUntil(() => bob.Run(() => bob.Gui.ActivePlayersInRoom) < 2, 5),
                "bob's table did not see alice go");
            return;
        }

        // STAY: the match goes on as it stood, alice's die still hers to roll.
        Assert.True(alice.MyDieUp());
        Assert.Equal("alice", bob.CurrentSeat());
    }
}
