using Korvella.Game.Replay;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Replay;

/// <summary>A match played through the real test server, found in both players' histories and watched again.</summary>
public sealed class HistoryTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void A_match_played_online_is_in_both_histories_and_its_replay_ends_as_the_match_did()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        // A fee of its own, so no other test's device meets these two.
        const int fee = 913;
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both devices are in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "both finish windows show", 300);
        var ended = table[0].App.Run(() => table[0].Table.Match!.ToJson());
        Assert.Equal(ended, table[1].App.Run(() => table[1].Table.Match!.ToJson()));

        foreach (var device in table.Devices)
        {
            var me = device.Accounts!.AccountId;
            device.App.Screens.Load(HistoryScreen.Name);
            HistoryController? list = null;
            table.WaitUntil(() => (list = device.App.Run(() => device.App.Screens.Root?
                .GetComponentsInChildren<HistoryController>().SingleOrDefault())) is { Matches.Count: > 0 },
                "the match is in the history");
            var match = list!.Matches[0];
            Assert.Equal("Quick", match.Variant);
            Assert.Equal(me, match.Seats.Single(s => s.Seat == match.YourSeat).Id);
            Assert.True(device.Shown("Match0"));

            device.Tap("Match0");
            ReplayController? replay = null;
            table.WaitUntil(() => (replay = device.App.Run(() => device.App.Screens.Root?
                .GetComponentsInChildren<ReplayController>().SingleOrDefault())) != null, "the replay opens");
            device.App.Run(() => replay!.Playback.SetSpeed(8));
            table.WaitUntil(() => device.App.Run(() => replay!.Playback.AtEnd), "the replay reaches its end", 300);
            Assert.Equal(ended, device.App.Run(() => replay!.Playback.State.ToJson()));
        }
    }
}
