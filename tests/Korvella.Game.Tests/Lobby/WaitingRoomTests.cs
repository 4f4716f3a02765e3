/*
 * Checks what two devices show in the waiting room while a public table fills, loses a player or
 * is complete. Meet brings both into one room: the first device opens it, the second searches with
 * the same fee, and the method returns once each shows the other's name. The tests then read the
 * MatchPlayers node through NameUnder and Shows, inside the device's own app. What one device
 * learns of the other comes through the server, so those checks wait first.
 */
using Korvella.Engine.Components;
using Korvella.Game.Account;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Lobby;

/// <summary>The waiting room of a public table, on two devices meeting through the real server.</summary>
public sealed class WaitingRoomTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Shared by the tests of this class and raised atomically, so the first fee handed out is
    /// 1713, the next 1726, and no two calls to Meet search with the same one.
    /// </summary>
    private static int _fees = 1700;

    private static int UniqueFee() => Interlocked.Add(ref _fees, 13);

    /// <summary>
    /// Seats count opponents only, from 0: with two guests in a four-player room, seat 0 on each
    /// device holds the other guest and seat 1 is still free.
    /// </summary>
    private static string NameUnder(SessionDevice device, int seat) => device.App.Run(() =>
        device.Node("MatchPlayers").FindDescendant("OpponentName" + seat)!.RequireComponent<Text>().Content);

    /// <summary>
    /// A missing node counts as not shown, just like a hidden one or one under a hidden parent.
    /// </summary>
    private static bool Shows(SessionDevice device, string name) => device.App.Run(() =>
        device.Node("MatchPlayers").FindDescendant(name) is { ActiveInHierarchy: true });

    private static string NameOf(SessionDevice device) => device.App.Run(() => device.Profile.Name ?? "");

    private static (SessionDevice Creator, SessionDevice Joiner) Meet(SessionTable table, MyGameType type)
    {
        var fee = UniqueFee();
        table.SearchTable(0, MyGameMode.Classic, type, fee);
        // The second search must not start before this, or it could find no room to join and open
        // one of its own.
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Classic, type, fee);
        var (creator, joiner) = (table[0], table[1]);
        // The master's wait for computer players starts again at the arrival; the test's waits on the server
        // keep the game's clocks still, so it has not run out before the checks.
        table.WaitOnNetwork(() => NameUnder(creator, 0) == NameOf(joiner) && NameUnder(joiner, 0) == NameOf(creator),
            "each device shows the other's name under its seat");
        return (creator, joiner);
    }

    [Fact]
    public void A_joiner_sees_the_others_name_and_its_cancel_takes_it_back_to_the_menu_and_frees_the_seat()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var (creator, joiner) = Meet(table, MyGameType.FourPlayer);
        Assert.NotEqual("", NameOf(joiner));
        foreach (var device in table.Devices)
        {
            // Two of four seats: still looking, and either may still go back.
            Assert.True(Shows(device, "Title"));
            Assert.True(Shows(device, "CancelSearch"));
            Assert.Equal("", NameUnder(device, 1));
        }

        joiner.Tap("CancelSearch");
        // The pattern needs a room client that still exists; a null one would not end the wait.
        table.WaitOnNetwork(() => joiner.Rooms!.RoomClient is { InRoom: false }, "the joiner left the room");
        table.Step();
        Assert.False(joiner.Shown("MatchPlayers"));
        Assert.Equal(LoginScreens.MenuScene, joiner.App.Screens.CurrentName);
        Assert.All(joiner.Table.OpponentIds, id => Assert.Equal("", id));

        table.WaitOnNetwork(() => NameUnder(creator, 0) == "", "the creator's table frees the seat");
        Assert.True(Shows(creator, "Searching"));
        Assert.True(Shows(creator, "Title"));
        Assert.Equal("", creator.App.Run(() => creator.Table.OpponentIds[0]));
    }

    [Fact]
    public void Once_every_seat_is_taken_nobody_is_being_looked_for_and_there_is_no_way_back()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        Meet(table, MyGameType.TwoPlayer);
        foreach (var device in table.Devices)
        {
            Assert.False(Shows(device, "Title"));
            Assert.False(Shows(device, "CancelSearch"));
        }

        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "the match starts on both");
    }
}
