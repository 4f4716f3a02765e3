/*
 * Plays whole matches on a MatchTable and checks that its devices agree. Each row of Tables gives
 * a mode, a seat count and the human players, and the match runs until the finish window is open
 * on every device. The boards, states and places each device recorded are then compared with those
 * of the first device, and the winner's finished pawns are checked against the mode.
 */
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

public class WholeMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<MyGameMode, int, string[]> Tables => new()
    {
        { MyGameMode.Quick, 2, ["alice", "bob"] },
        { MyGameMode.Classic, 2, ["alice", "bob"] },
        { MyGameMode.Master, 2, ["alice", "bob"] },
        { MyGameMode.Quick, 4, ["alice", "bob", "carol", "dave"] },
        { MyGameMode.Classic, 4, ["alice", "bob"] },
        { MyGameMode.Master, 4, ["alice", "bob"] },
        { MyGameMode.Quick, 4, ["alice"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_device_holds_the_same_board_after_every_move_and_the_same_places_at_the_end(MyGameMode mode,
        int seats, string[] humans)
    {
        // The two Quick rows with four seats share a seed, as it depends on seats and mode alone.
        using var table = new MatchTable(mode, seats, humans, seed: seats * 10 + (int)mode);
        Assert.True(table.RunUntil(() => table.Devices.All(d => d.FinishWindowOpen), 4 * 3600),
            "the match did not reach the finish window: " + table.Devices[0].Snapshot());

        var reference = table.Devices[0];
        // With no boards recorded, the comparison of moves below would pass without checking
        // anything.
        Assert.NotEmpty(reference.Boards);
        foreach (var device in table.Devices)
        {
            Assert.Empty(device.Faults);
            // Equal counts keep the index into device.Boards in range in the loop below.
            Assert.Equal(reference.Boards.Count, device.Boards.Count);
            for (var move = 0; move < reference.Boards.Count; move++)
                Assert.True(reference.Boards[move] == device.Boards[move],
                    $"move {move + 1}: {reference.Id} has {reference.Boards[move]}\n"
                    + $"{device.Id} has {device.Boards[move]}");
            Assert.Equal(reference.States, device.States);
            Assert.Equal(reference.Places, device.Places);
            device.Run(() =>
            {
                var shown = device.Gui.FinishWindow!.ShownNames();
                var placed = device.Gui.PlayersFinished.Select(p => p.Name).ToList();
                Assert.True(device.Gui.FinishWindow.Window.ActiveSelf);
                // Only the top placed.Count names are compared, so the window may list unfinished
                // players below them.
                Assert.Equal(placed, shown.Take(placed.Count));
                return 0;
            });
            Assert.Equal(0, device.Run(() => device.Gui.DroppedEvents));
        }

        output.WriteLine($"{mode} {seats} seats: {reference.Boards.Count} moves in {table.Time:0} s, places "
                         + string.Join(", ", reference.Places) + ", taps " + string.Join(", ",
                             table.Devices.Select(d => d.Taps)));
        // The last player need not finish: four seats give 3 or 4 places, two seats give 1 or 2.
        Assert.InRange(reference.Places.Count, seats - 1, seats);
        Assert.All(table.Devices, d => Assert.True(d.Taps > 0));
        if (mode == MyGameMode.Master)
            Assert.Contains(reference.Boards, b => b.Contains(" j", StringComparison.Ordinal));
        var winner = reference.Places[0];
        var needed = mode == MyGameMode.Quick ? 1 : 4;
        Assert.Equal(needed, reference.Run(() => reference.Gui.Seats.First(p => p.Id == winner).FinishedPawns));
    }
}
