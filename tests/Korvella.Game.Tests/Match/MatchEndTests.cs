/*
 * Brings a match on an in-memory table to one decisive moment and checks what the devices show and
 * what reaches the backend store. Two tests switch the scripted humans off, wait for alice's die,
 * put her pawn one step short of home and roll a 1; the third only starts a table with a very
 * large fee. The expected amounts follow from the fee and from the profile MatchTable writes for
 * each human: 10000 coins, no earnings, two two-player wins and one four-player win.
 */
using Korvella.Game.Profile;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

public class MatchEndTests
{
    [Fact]
    public void Finishing_first_while_others_play_counts_the_win_shows_the_tip_and_leave_opens_the_results()
    {
        using var table = new MatchTable(MyGameMode.Quick, 4, ["alice", "bob"], fee: 2000);
        // Left on, the scripted humans would tap the die themselves, and alice's turn could pass
        // before her pawn is placed.
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        var alice = table["alice"];
        // Seats: _BOT1, _BOT2, alice, bob; wait for alice's turn.
        Assert.True(table.RunUntil(() => alice.MyDieUp(), 30));
        // With home open, 55 plus the roll of 1 brings the pawn in, and in Quick mode one pawn
        // home is enough for a place.
        table.Place("alice", 0, 55);
        table.Arrange((match, device) => match.OpenHome(device.SeatOf("alice")));
        alice.Roll(1);
        table.Advance(1.5);

        Assert.Equal(["alice"], alice.Places);
        Assert.Equal(["alice"], table["bob"].Places);
        Assert.False(alice.FinishWindowOpen);
        Assert.True(alice.Run(() => alice.Gui.TipButton!.ActiveSelf));
        Assert.Equal("bob", alice.CurrentSeat());
        var profile = table.Backend.UserData["alice"];
        // Fee and prize are the server's to settle: the game writes no balance, and shows the fee taken.
        Assert.Equal("10000", profile[ProfileRecord.CoinsKey]);
        Assert.Equal(8000, alice.Run(() => PlayerProfile.Current.Data.GetCoins()));
        // First place at four seats earns three fees, 3 x 2000. The four-player wins go from 1 to
        // 2, while the two-player wins keep the 2 they started with.
        Assert.Equal("6000", profile[ProfileRecord.TotalEarningsKey]);
        Assert.Equal("2", profile[ProfileRecord.FourPlayerWinsKey]);
        Assert.Equal("2", profile[ProfileRecord.TwoPlayerWinsKey]);
        Assert.Equal(300f, alice.Room.BackgroundTimeout);

        // The order matters: the call with false opens the results and keeps the device in the
        // room, and the call with true then leaves it.
        alice.Run(() => { alice.Gui.LeaveGame(false); return 0; });
        Assert.True(alice.FinishWindowOpen);
        Assert.True(alice.Room.InRoom);
        alice.Run(() => { alice.Gui.LeaveGame(true); return 0; });
        Assert.False(alice.Room.InRoom);
        Assert.True(alice.App.QuitRequested || alice.App.Screens.IsLoadPending);
        Assert.Equal(2, alice.App.Preferences.GetInt("GamesPlayed"));
    }

    [Fact]
    public void Two_seat_table_shows_one_prize_of_twice_the_fee_and_leaves_the_balances_to_the_server()
    {
        using var table = new MatchTable(MyGameMode.Quick, 2, ["alice", "bob"], fee: 500);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        var alice = table["alice"];
        Assert.True(table.RunUntil(() => alice.MyDieUp(), 5));
        Assert.False(alice.Run(() => alice.Gui.SecondPrizeBox!.ActiveSelf));
        Assert.Equal("1 000", alice.Run(() => alice.Gui.FirstPrizeText!.Content));
        table.Place("alice", 0, 55);
        table.Arrange((match, device) => match.OpenHome(device.SeatOf("alice")));
        alice.Roll(1);
        table.Advance(1.5);

        foreach (var device in table.Devices)
        {
            // With two seats alice's finish decides the match, so bob is placed second without
            // bringing a pawn home.
            Assert.Equal(["alice", "bob"], device.Places);
            Assert.True(device.FinishWindowOpen);
        }

        foreach (var device in table.Devices)
        {
            Assert.Equal("10000", table.Backend.UserData[device.Id][ProfileRecord.CoinsKey]);
            Assert.Equal(9500, device.Run(() => PlayerProfile.Current.Data.GetCoins()));
        }

        Assert.Equal("1000", table.Backend.UserData["alice"][ProfileRecord.TotalEarningsKey]);
        Assert.Equal("3", table.Backend.UserData["alice"][ProfileRecord.TwoPlayerWinsKey]);
        Assert.Equal("0", table.Backend.UserData["bob"][ProfileRecord.TotalEarningsKey]);
        Assert.Equal("2", table.Backend.UserData["bob"][ProfileRecord.TwoPlayerWinsKey]);
    }

    [Fact]
    public void Fee_beyond_a_32_bit_prize_sum_starts_the_table_and_shows_the_whole_prize()
    {
        // Three fees make 2 400 000 000, above the int limit of 2 147 483 647, although the fee
        // itself still fits an int.
        using var table = new MatchTable(MyGameMode.Classic, 4, ["alice"], fee: 800_000_000);
        var alice = table["alice"];
        Assert.True(table.RunUntil(() => alice.Run(() => alice.Gui.AllPlayersReady), 5));
        Assert.Equal("2 400 000 000", alice.Run(() => alice.Gui.FirstPrizeText!.Content));
        Assert.Equal(2_400_000_000L, alice.Run(() => alice.Gui.FirstPlacePrize));
    }
}
