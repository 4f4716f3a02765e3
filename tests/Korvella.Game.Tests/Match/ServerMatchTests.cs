using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

public class ServerMatchTests
{
    public static TheoryData<MyGameMode, int, string[]> Tables => new()
    {
        { MyGameMode.Quick, 2, ["alice", "bob"] },
        { MyGameMode.Quick, 4, ["alice", "bob", "carol", "dave"] },
        { MyGameMode.Master, 4, ["alice", "bob"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Devices_meeting_in_a_room_of_the_real_server_hold_the_same_board_after_every_move(MyGameMode mode,
        int seats, string[] humans)
    {
        using var link = new ServerLink();
        using var table = new MatchTable(mode, seats, humans, seed: seats * 7 + (int)mode, link: link);
        Assert.True(table.RunUntil(() => table.Devices.All(d => d.FinishWindowOpen), 2 * 3600),
            "the match did not reach the finish window: " + table.Devices[0].Snapshot());

        var reference = table.Devices[0];
        Assert.NotEmpty(reference.Boards);
        foreach (var device in table.Devices)
        {
            Assert.Empty(device.Faults);
            Assert.Equal(reference.Boards, device.Boards);
            Assert.Equal(reference.States, device.States);
            Assert.Equal(reference.Places, device.Places);
            Assert.Equal(0, device.Run(() => device.Gui.DroppedEvents));
        }

        Assert.InRange(reference.Places.Count, seats - 1, seats);
    }
}
