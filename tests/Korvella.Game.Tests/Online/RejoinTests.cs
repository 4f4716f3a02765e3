/*
 * Minimises one of two devices in a match until its room connection drops, then restores it and
 * checks that it takes up the same match. The app keeps running all the while, so the table screen
 * and the session object must both outlast the drop. Both devices then play to the end, where
 * their match states must agree.
 */
using Korvella.Game.Match;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Tests.Online;

/// <summary>A device whose room connection drops in the middle of a match, through the whole session.</summary>
public sealed class RejoinTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Throws when no node carries a TableController, so the device must be at a table.
    /// </summary>
    private static TableController Gui(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);

    [Fact]
    public void A_device_minimised_mid_match_takes_its_seat_back_when_restored_instead_of_logging_in_again()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, 9_431);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, 9_431);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        var (alice, bob) = (table[0], table[1]);
        // Held to be compared by reference after the return: a device that had logged in anew
        // would hold another object.
        var session = bob.Session;
        table.Advance(6);

        // Minimised longer than the match's short background time-out: the connection drops.
        bob.Host.Backend.IsMinimised = true;
        table.WaitUntil(() => !bob.App.Run(() => bob.Rooms!.RoomClient!.IsConnected), "bob's connection drops");
        // Some more time without a connection must not take bob off the table screen.
        table.Advance(3);
        Assert.Equal(GameSceneScreen.Name, bob.App.Screens.CurrentName);
        bob.Host.Backend.IsMinimised = false;
        table.WaitUntil(() => bob.App.Run(() => Gui(bob).Resumes) == 1, "bob's device takes up the match again");
        Assert.Same(session, bob.Session);
        Assert.False(session!.IsDestroyed);

        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "every finish window shows", 300);
        // Compared only after both finish windows show, since during play one device can be a move
        // ahead of the other.
        Assert.Equal(alice.App.Run(() => TableSession.Current.Match!.ToJson()),
            bob.App.Run(() => TableSession.Current.Match!.ToJson()));
        Assert.All(table.Devices, d => Assert.True(d.App.Run(() => Gui(d).FairDiceVerified)));
    }
}
