/*
 * Plays whole matches with the devices joined through a real server and checks that they all went
 * through the same board. Each row of Tables gives the mode, the seats, the device names and
 * whether the server referees. The test hands a ServerLink to a MatchTable, runs until the finish
 * window is open everywhere, then compares each device with the first. With a referee, the
 * server's own final state is compared as well.
 */
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

public class ServerMatchTests
{
    public static TheoryData<MyGameMode, int, string[], bool> Tables => new()
    {
        { MyGameMode.Quick, 2, ["alice", "bob"], false },
        { MyGameMode.Quick, 4, ["alice", "bob", "carol", "dave"], false },
        { MyGameMode.Master, 4, ["alice", "bob"], false },
        { MyGameMode.Quick, 4, ["alice", "bob", "carol", "dave"], true },
        { MyGameMode.Master, 4, ["alice", "bob"], true },
        { MyGameMode.Classic, 4, ["alice"], true },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Devices_meeting_in_a_room_of_the_real_server_hold_the_same_board_after_every_move(MyGameMode mode,
        int seats, string[] humans, bool referee)
    {
        using var link = new ServerLink(referee);
        // Declared after the link, so it is disposed first, while the server still runs.
        using var table = new MatchTable(mode, seats, humans, seed: seats * 7 + (int)mode, link: link);
        Assert.True(table.RunUntil(() => table.Devices.All(d => d.FinishWindowOpen), 2 * 3600),
            "the match did not reach the finish window: " + table.Devices[0].Snapshot());

        var reference = table.Devices[0];
        // Two empty lists would compare equal, so the reference must have recorded some boards.
        Assert.NotEmpty(reference.Boards);
        foreach (var device in table.Devices)
        {
            Assert.Empty(device.Faults);
            Assert.Equal(reference.Boards, device.Boards);
            Assert.Equal(reference.States, device.States);
            Assert.Equal(reference.Places, device.Places);
            Assert.Equal(0, device.Run(() => device.Gui.DroppedEvents));
        }

        // The last seat may be missing from the places: with 4 seats, 3 or 4 entries pass.
        Assert.InRange(reference.Places.Count, seats - 1, seats);
        if (!referee)
            return;
        // The server played the same match: nothing refused, the same board at the end.
        var report = link.Report();
        Assert.True(report.Refereed);
        Assert.Equal(0, report.Refusals);
        Assert.Equal(reference.Run(() => TableSession.Current.Match!.ToJson()), report.State);
    }
}
