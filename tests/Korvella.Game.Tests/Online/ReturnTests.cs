using Korvella.Game.Account;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Game.Table;
using Korvella.Rules;
using Xunit.Abstractions;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// A device killed mid-match and started again from its data folder: the menu offers the seat the server
/// keeps, and the way back (or out) of the running match; the other device shows the seat away meanwhile.
/// </summary>
public sealed class ReturnTests(SessionServer server, ITestOutputHelper output) : IClassFixture<SessionServer>
{
    private static TableController Gui(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);

    private static TableReturnOffer? Offer(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableReturnOffer>()).FirstOrDefault(c => c != null));

    /// <summary>The panel of <paramref name="id"/>'s seat on <paramref name="device"/>'s board.</summary>
    private static PlayerAvatarController Panel(SessionDevice device, string id) => device.App.Run(() =>
    {
        var gui = Gui(device);
        return gui.PanelOf(gui.Seats.Single(s => s.Id == id))!;
    });

    /// <summary>Two devices in a running two-seat match, both playing by themselves.</summary>
    private static SessionTable Match(SessionServer server, int fee)
    {
        var table = new SessionTable(server, 2).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.Advance(4);
        return table;
    }

    /// <summary>
    /// The device's process dies: its app is gone at once and its socket closes without a word to the room, as
    /// the system closes a killed process's sockets. Its data folder stays.
    /// </summary>
    private static void Kill(SessionDevice device)
    {
        var client = device.Rooms!.RoomClient!;
        device.Host.Dispose();
        client.DisconnectAsync().GetAwaiter().GetResult();
    }

    /// <summary>The device starts again from its folder and logs in by itself, as a restart does.</summary>
    private static SessionDevice Restart(SessionServer server, SessionTable table, int index)
    {
        var again = new SessionDevice(server, table[index].Folder, seed: 40 + index);
        again.Open();
        table.Devices[index] = again;
        table.WaitUntil(() => again.App.Screens.CurrentName == LoginScreens.MenuScene, "the restarted device's menu");
        return again;
    }

    [Fact]
    public void A_device_killed_mid_match_is_offered_its_seat_after_a_restart_and_finishes_the_match_with_the_table()
    {
        using var table = Match(server, 9_443);
        var (alice, bob) = (table[0], table[1]);
        var bobId = bob.Accounts!.AccountId;
        Kill(bob);
        table.WaitUntil(() => Panel(alice, bobId).IsAway, "alice's board shows bob's seat away");
        var shown = alice.App.Run(() => Panel(alice, bobId).AwaySecondsLeft);
        Assert.InRange(shown, 1, 45);
        Assert.True(alice.App.Run(() => Panel(alice, bobId).AwayMark!.ActiveInHierarchy));

        var again = Restart(server, table, 1);
        table.WaitUntil(() => Offer(again)?.Offered != null && again.Shown(TableReturnOffer.DialogName),
            "the return dialog");
        var offered = again.App.Run(() => Offer(again)!.Offered!);
        output.WriteLine($"Offered with {offered.SecondsLeft} s of grace left");
        Assert.InRange(offered.SecondsLeft, 1, 45);
        again.Tap("ReturnToTable");

        table.WaitUntil(() => SessionTable.InMatch(again) && again.App.Run(() => Gui(again).Resumes) == 1,
            "bob's restarted device takes up the match");
        table.WaitUntil(() => !alice.App.Run(() => Panel(alice, bobId).IsAway), "alice's board shows bob back");
        output.WriteLine($"Back with {alice.App.Run(() => Panel(alice, bobId).AwaySecondsLeft)} s shown");
        Assert.Equal(SessionTable.Seats(alice).Select(s => s.Id), SessionTable.Seats(again).Select(s => s.Id));
        SessionTable.AutoPlay(again);

        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "every finish window shows", 300);
        Assert.Equal(alice.App.Run(() => TableSession.Current.Match!.ToJson()),
            again.App.Run(() => TableSession.Current.Match!.ToJson()));
        Assert.False(alice.App.Run(() => TableSession.Current.Match!.Seats.Any(s => s.Left)));
    }

    [Fact]
    public void A_restarted_device_that_declines_leaves_its_seat_for_good()
    {
        using var table = Match(server, 9_447);
        var (alice, bob) = (table[0], table[1]);
        var bobId = bob.Accounts!.AccountId;
        Kill(bob);
        table.WaitUntil(() => Panel(alice, bobId).IsAway, "alice's board shows bob's seat away");

        var again = Restart(server, table, 1);
        table.WaitUntil(() => again.Shown(TableReturnOffer.DialogName), "the return dialog");
        again.Tap("LeaveTable");

        table.WaitUntil(() => SessionTable.FinishWindowShown(alice), "alice's match ends without bob");
        Assert.False(alice.App.Run(() => Panel(alice, bobId).IsAway));
        Assert.True(alice.App.Run(() => TableSession.Current.Match!.Seats.Single(s => s.Id == bobId).Left));
        Assert.Equal(LoginScreens.MenuScene, again.App.Screens.CurrentName);
        Assert.Null(again.App.Run(() => TableSession.Current.Match));
    }
}

/// <summary>A restart that comes after the seat's grace is over finds no table to go back to.</summary>
public sealed class LateReturnTests(ShortGraceServer server) : IClassFixture<ShortGraceServer>
{
    [Fact]
    public void A_device_started_again_after_the_grace_is_offered_nothing_and_the_table_saw_it_away_then_gone()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, 9_449);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, 9_449);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        var (alice, bob) = (table[0], table[1]);
        var bobId = bob.Accounts!.AccountId;
        PlayerAvatarController Panel() => alice.App.Run(() =>
        {
            var gui = alice.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!;
            return gui.PanelOf(gui.Seats.Single(s => s.Id == bobId))!;
        });

        var client = bob.Rooms!.RoomClient!;
        bob.Host.Dispose();
        client.DisconnectAsync().GetAwaiter().GetResult();
        table.WaitUntil(() => Panel().IsAway, "alice's board shows bob's seat away");
        table.WaitUntil(() => SessionTable.FinishWindowShown(alice), "bob's seat leaves after its grace");
        Assert.False(alice.App.Run(() => Panel().IsAway));

        var again = new SessionDevice(server, bob.Folder, seed: 41);
        again.Open();
        table.Devices[1] = again;
        table.WaitUntil(() => again.App.Screens.CurrentName == LoginScreens.MenuScene, "the restarted device's menu");
        table.Advance(3);
        Assert.False(again.Shown(TableReturnOffer.DialogName));
        Assert.Null(again.App.Run(() => TableSession.Current.Match));
    }
}
