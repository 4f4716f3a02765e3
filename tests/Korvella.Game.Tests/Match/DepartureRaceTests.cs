using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

public class DepartureRaceTests
{
    // Ten entries of the same die value and think time: whatever the read position, the computer seat rolls 3 after 2 s.
    private static readonly string Script = string.Join(",", Enumerable.Repeat("3", 10)) + ";"
                                            + string.Join(",", Enumerable.Repeat("2", 10));

    [Theory]
    [InlineData(MyGameMode.Classic)]
    [InlineData(MyGameMode.Master)]
    public void Player_leaving_while_a_computer_seat_decides_leaves_every_device_with_the_same_board(MyGameMode mode)
    {
        // Seats: _BOT2, alice, bob, carol; the computer seat plays first. Its pawn stands three cells
        // behind one of carol's, so its roll of 3 captures that pawn unless carol is already gone.
        using var table = new MatchTable(mode, 4, ["alice", "bob", "carol"], firstPlayer: 0, botScript: Script);
        foreach (var device in table.Devices)
            device.AutoPlay = false;
        var alice = table["alice"];
        var bob = table["bob"];
        var carol = table["carol"];
        Assert.Equal("_BOT2", alice.CurrentSeat());
        table.Place("_BOT2", 0, 10);
        table.Place("carol", 0, alice.SameCell("_BOT2", 13, "carol"));
        // What carol's connection sends, and the room's word that she left, reach bob late.
        table.Hub.LinkDelay = (from, to) => from == "carol" && to == "bob" ? 3.0 : 0;
        table.Advance(1.0);
        carol.Run(() => { carol.Room.LeaveRoomAsync(); return 0; });
        carol.Gone = true;
        Assert.True(table.RunUntil(() => alice.Boards.Count >= 1 && bob.Boards.Count >= 1, 10));
        table.Advance(4);

        Assert.Equal(alice.Boards[0], bob.Boards[0]);
        Assert.Equal(alice.Snapshot(), bob.Snapshot());
        // Once the word of her leaving has reached both, the whole states agree too.
        Assert.Equal(alice.Run(() => TableSession.Current.Match!.ToJson()),
            bob.Run(() => TableSession.Current.Match!.ToJson()));
        Assert.Null(alice.CheckCells());
        Assert.Null(bob.CheckCells());
    }
}
