using Korvella.Game.Lobby;
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// REMATCH on the finish window, through the real server: a quick two-player table is played to its end by both
/// devices, then the rematch is accepted by both (one new private room of the same variant and fee, whose match
/// starts by itself) or refused by one leaving (the other is told who).
/// </summary>
public sealed class RematchTests(SessionServer server) : IClassFixture<SessionServer>
{
    private static int _fees = 3_100;

    private static RematchPanel Panel(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<RematchPanel>()).First(c => c != null)!);

    private static string StatusOf(SessionDevice device) => device.App.Run(() => Panel(device).Status);

    /// <summary>The names of the result rows marked as wanting the rematch.</summary>
    private static List<string> MarkedRows(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Where(n => n.Name == "WantsRematch" && n.ActiveInHierarchy)
            .Select(n => n.Parent!.FindDescendant("Name")!.RequireComponent<Korvella.Engine.Components.Text>().Content)
            .ToList());

    /// <summary>Two devices at a listed quick table of their own fee, played until both finish windows show.</summary>
    private static (SessionTable Table, int Fee) FinishedTable(SessionServer server)
    {
        var table = new SessionTable(server, 2).LogInAsGuests();
        var fee = Interlocked.Add(ref _fees, 11);
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both devices are in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "both finish windows show", 300);
        table.WaitUntil(() => table.Devices.All(d => d.App.Run(() => Panel(d).CanAccept)), "the room offers a rematch");
        return (table, fee);
    }

    [Fact]
    public void Both_accepting_puts_them_in_one_new_private_room_of_the_same_variant_and_fee_and_its_match_starts()
    {
        var (table, fee) = FinishedTable(server);
        using var t = table;
        var (first, second) = (table[0], table[1]);
        var finished = first.App.Run(() => first.Rooms!.RoomClient!.CurrentRoom!.Name);
        Assert.All(table.Devices, d => Assert.Equal(RematchPanel.OfferText, StatusOf(d)));

        first.Tap("RematchButton");
        table.WaitUntil(() => StatusOf(second).StartsWith("1 of 2 want a rematch.", StringComparison.Ordinal),
            "the other device shows the accept and the seconds left");
        Assert.Matches(@"^1 of 2 want a rematch\. 1[0-5] s left\.$", StatusOf(second));
        Assert.False(first.App.Run(() => Panel(first).CanAccept));
        Assert.Equal([first.Profile.Name], MarkedRows(second));

        second.Tap("RematchButton");
        table.WaitUntil(() => table.Devices.All(d => d.App.Run(() => d.Rooms!.RoomClient!.CurrentRoom?.Name) is { } room
            && room != finished && d.App.Run(() => d.Rooms!.RoomClient!.Members.Count) == 2), "both are in the rematch's room");
        var rooms = table.Devices.Select(d => d.App.Run(() => d.Rooms!.RoomClient!.CurrentRoom!)).ToList();
        Assert.Equal(rooms[0].Name, rooms[1].Name);
        Assert.Matches("^[0-9]{8}$", rooms[0].Name);
        Assert.False(rooms[0].IsVisible);
        Assert.Equal(fee, rooms[0].Properties["pc"].Integer);
        Assert.Equal((int)MyGameMode.Quick, rooms[0].Properties["md"].Integer);

        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "the rematch starts by itself");
        var ids = table.Devices.Select(d => d.Accounts!.AccountId).Order().ToList();
        foreach (var device in table.Devices)
        {
            Assert.Equal(MyGameType.Private, device.Choice.Type);
            Assert.Equal(MyGameMode.Quick, device.Choice.Mode);
            Assert.Equal(fee, device.Choice.Fee);
            Assert.Equal(ids, SessionTable.Seats(device).Select(p => p.Id).Order());
            // The new match offers nothing yet.
            Assert.False(device.App.Run(() => Panel(device).CanAccept));
        }
    }

    [Fact]
    public void A_player_who_leaves_the_finish_window_turns_the_rematch_off_and_the_other_sees_who()
    {
        var (table, _) = FinishedTable(server);
        using var t = table;
        var (stays, leaves) = (table[0], table[1]);
        stays.Tap("RematchButton");
        table.WaitUntil(() => StatusOf(leaves).StartsWith("1 of 2", StringComparison.Ordinal), "the accept is counted");
        var name = leaves.Profile.Name;
        leaves.Tap("MenuButton");
        table.WaitUntil(() => StatusOf(stays) == "No rematch: " + name + " left.", "the other device hears who left");
        Assert.False(stays.App.Run(() => Panel(stays).CanAccept));
        Assert.Empty(MarkedRows(stays));
        // Nobody goes anywhere: the one who stayed is still at the finished table.
        table.Advance(2);
        Assert.True(SessionTable.FinishWindowShown(stays));
        Assert.False(leaves.Shown("MatchPlayers"));
    }
}
