/*
 * Plays matches between simulated devices on a shared test server and checks what the small
 * in-match menu offers. Meet seats two devices in one match, AddShown reads the add-friend button,
 * and Friends fetches the list that proves the friendship. The friend test depends on its order:
 * add, leave both rooms, then meet again. The other test sits alone against the computer, where
 * nobody can be added.
 */
using Korvella.Game.Account;
using Korvella.Game.Match;
using Korvella.Game.Social;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Social;

/// <summary>The small menu of a two-seat match: adding the opponent as a friend, and leaving.</summary>
public sealed class SmallMenuTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Static because xUnit makes a new instance per test. Interlocked.Add returns the new sum, so
    /// the first meeting plays for 911 and the next for 922, and no two meetings here search with
    /// the same fee.
    /// </summary>
    private static int _fees = 900;

    /// <summary>
    /// Reads the button's own flag, so it can be asked before the menu is opened, as the friend
    /// test does.
    /// </summary>
    private static bool AddShown(SessionDevice device) =>
        device.App.Run(() => device.Node("MenuAddFriend").ActiveSelf);

    private static IReadOnlyList<string> Friends(SessionDevice device)
    {
        // Null means no answer yet; an empty list is an answer and ends the wait.
        IReadOnlyList<string>? ids = null;
        device.App.Run(() => device.Chat!.FriendIds(list => ids = list));
        device.WaitUntil(() => ids != null, "the friend list arrives");
        return ids!;
    }

    private static void Meet(SessionTable table, int fee)
    {
        table.SearchTable(0, MyGameMode.Classic, MyGameType.TwoPlayer, fee);
        // The second device searches only once the first has its room, so there is a room to find
        // instead of two searches racing.
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Classic, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "the match starts on both");
    }

    [Fact]
    public void The_opponent_is_added_from_the_menu_and_a_friend_gets_no_add_button_next_match()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var fee = Interlocked.Add(ref _fees, 11);
        Meet(table, fee);
        var (alice, bob) = (table[0], table[1]);
        var bobId = bob.Accounts!.AccountId;
        table.WaitUntil(() => alice.Shown("SmallMenuButton"), "the small menu is there");
        // Not friends yet: the button stays once the friend list has been looked at.
        table.Step();
        Assert.True(AddShown(alice));

        alice.Tap("SmallMenuButton");
        Assert.True(alice.Shown("MenuAddFriend"));
        alice.Tap("MenuAddFriend");
        Assert.False(alice.Shown("Menu"));
        table.WaitUntil(() => !AddShown(alice), "the add-friend button goes once the friend is added");
        Assert.Contains(bobId, Friends(alice));

        // Both leave through the menu and meet again: Alice's menu has no add button for her friend.
        foreach (var device in table.Devices)
        {
            device.App.Run(() => device.Node("SmallMenu").GetComponent<SmallMenuActions>()!.LeaveGame());
        }

        table.WaitUntil(() => table.Devices.All(d => d.App.Screens.CurrentName == LoginScreens.MenuScene),
            "both are back in the menu");
        // The menu scene alone is not taken as proof of having left; a null RoomClient does not
        // match the pattern and keeps the wait going.
        table.WaitUntil(() => table.Devices.All(d => d.Rooms!.RoomClient is { InRoom: false }), "both left the room");
        Meet(table, Interlocked.Add(ref _fees, 11));
        table.WaitUntil(() => !AddShown(alice), "a friend gets no add-friend button");
        // Only Alice added a friend, so Bob's menu still offers the button: adding works one way.
        Assert.True(AddShown(bob));
    }

    [Fact]
    public void A_two_seat_table_against_the_computer_has_no_add_friend_button()
    {
        using var device = new SessionDevice(server);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu is open");
        MenuDriver.ShowCard(device, 2);
        device.Tap("ComputerCard");
        MenuDriver.Settle(device);
        device.Tap("Table2x500");
        device.WaitUntil(() => device.App.Screens.CurrentName == GameSceneScreen.Name,
            "the table against the computer");
        device.Host.Step(3);
        Assert.False(AddShown(device));
        device.Tap("SmallMenuButton");
        // Shows that the menu itself works here, so only the add button is missing.
        Assert.True(device.Shown("MenuLeaveGame"));
    }
}
