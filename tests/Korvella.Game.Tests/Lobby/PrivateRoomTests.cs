/*
 * Takes one or two devices through rooms that are entered by code or invitation, through
 * friendships, and through a connection that drops. Each test logs its devices in as guests on the
 * server the class shares, acts on one device and waits until the effect shows on the other.
 * MenuDriver does the taps that make a private room or join one by code, and the waiting room's
 * start button becoming usable is the sign that the other device has arrived. MakeFriends prepares
 * the tests that need a friendship, and WaitWithClockHeld waits while one device's game time
 * stands still.
 */
using Korvella.Engine.Components;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Match;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Lobby;

/// <summary>Private rooms, invitations, presence and a lost connection, through the real server.</summary>
public sealed class PrivateRoomTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void A_private_room_made_by_one_device_is_joined_by_code_and_started_by_its_button()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var owner = table[0];
        var guest = table[1];
        MenuDriver.CreatePrivateRoom(owner);
        // The box first shows the fetching text and gets the code later, so the eight characters
        // are waited for before the code is read.
        Assert.Equal(WaitingRoom.FetchingText, owner.TextOf("RoomID", "Code"));
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        var code = owner.TextOf("RoomID", "Code");
        Assert.True(code.All(char.IsAsciiDigit));
        // Alone in the room the owner cannot start; the button may only wake once the guest is
        // there.
        Assert.False(owner.Node("StartPrivate").RequireComponent<Button>().Interactable);
        // Never listed: the guest finds it by looking its code up.
        Assert.False(owner.App.Run(() => owner.Rooms!.RoomClient!.CurrentRoom!.IsVisible));
        // COPY puts the code and the way to join by it on the clipboard; nothing to download from anywhere.
        owner.Host.Tap(owner.Node("RoomID").FindDescendant("Share")!);
        Assert.Equal(
            BuildSettings.SharePrivateLinkMessage + " " + code + "\n\n" + WaitingRoom.JoinByCodeHint,
            owner.Host.Backend.Clipboard);

        MenuDriver.JoinByCode(guest, code);
        table.WaitUntil(() => owner.Node("StartPrivate").RequireComponent<Button>().Interactable,
            "the start button wakes when the guest arrives");
        table.WaitUntil(() => owner.Node("Opponent0").FindDescendant("Avatar")!.ActiveSelf, "the guest's seat fills");
        // A private room never gets computer players, however long it waits.
        table.Advance(BuildSettings.WaitTimeUntilStartWithBots + 4);
        Assert.DoesNotContain(table.Devices, SessionTable.InMatch);

        owner.Tap("StartPrivate");
        // The tap is made on the owner's device alone, yet both devices have to reach the match.
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both are in the match");
        foreach (var device in table.Devices)
        {
            Assert.Equal(2, SessionTable.Seats(device).Count);
            Assert.DoesNotContain(SessionTable.Seats(device), p => p.IsBot);
        }
    }

    [Fact]
    public void A_room_whose_fee_the_server_finds_unpaid_for_refuses_the_join_with_the_coins_notice()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var owner = table[0];
        var guest = table[1];
        MenuDriver.CreatePrivateRoom(owner);
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        var code = owner.TextOf("RoomID", "Code");
        // The guest's coins went on another device: its own copy still has the fee.
        server.GrantCoinsAsync(guest.Accounts!.AccountId, 100 - BuildSettings.InitCoinsCountGuest)
            .WaitAsync(SessionDevice.DefaultWait).GetAwaiter().GetResult();
        // Makes sure the case is the intended one: by its own count the guest can pay, so the
        // refusal must come from the server and not from a check on the device.
        Assert.True(guest.Profile.Data.GetCoins() >= owner.Choice.Fee);

        MenuDriver.JoinByCode(guest, code);
        table.WaitUntil(() => guest.Shown("NotEnoughCoins"), "the room's refusal shows the coins notice");
        Assert.False(guest.Shown("MatchPlayers"));
        Assert.False(guest.Rooms!.RoomClient!.InRoom);
        // The grant was 100 less a guest's starting coins, so the server holds 100. The device has
        // to drop its old figure for that one after the refusal.
        table.WaitUntil(() => guest.Profile.Data.GetCoins() == 100, "the header takes the server's balance");
    }

    [Fact]
    public void An_invitation_by_private_message_is_accepted_while_waiting_at_a_random_table()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var host = table[0];
        var friend = table[1];
        MakeFriends(table, host, friend);

        // The fee is part of what a search matches on. No other test in this class uses this one,
        // so the friend waits alone.
        table.SearchTable(1, MyGameMode.Classic, MyGameType.FourPlayer, 9_999);
        table.WaitUntil(() => friend.Rooms!.RoomClient!.InRoom, "the friend waits at a random table");

        // From here the friend's clock stands still (its frames still run the network's callbacks), so its
        // table does not fill with computer players while a busy machine delays the invitation.
        host.Tap("FriendsButton");
        WaitWithClockHeld(table, friend, () => host.Shown("InviteFriendButton"), "the friend's row shows");
        host.Tap("InviteFriendButton");
        WaitWithClockHeld(table, friend, () => friend.Shown("InvitationDialog"), "the invitation arrives");
        Assert.Equal(host.Profile.Name + " invite you to private room.",
            friend.Node("InvitationDialog").FindDescendant("Message")!.RequireComponent<Text>().Content);
        friend.Tap("Accept");
        var code = host.Choice.PrivateRoomCode;
        // The private room's code is also its name. The friend has to leave the random table first
        // and may be in no room for a moment, which the null check allows for.
        table.WaitUntil(() => friend.Rooms!.RoomClient!.CurrentRoom?.Name == code, "the friend is in the private room");
        table.WaitUntil(() => host.Node("StartPrivate").RequireComponent<Button>().Interactable, "the host sees the friend");
        host.Tap("StartPrivate");
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both are in the private match");
        // Sorted ids again: the friend's table must seat the two accounts and nobody else, so no
        // computer player came along from the random table.
        Assert.Equal(table.Devices.Select(d => d.Accounts!.AccountId).Order(),
            SessionTable.Seats(friend).Select(p => p.Id).Order());
    }

    /// <summary>Waits as <see cref="SessionTable.WaitUntil"/> does, with <paramref name="held"/>'s clock stopped.</summary>
    private static void WaitWithClockHeld(SessionTable table, SessionDevice held, Func<bool> condition, string what)
    {
        // The limit is measured in real time, because the held device's own clock does not move
        // and could never run out.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60)
                Assert.Fail("Timed out waiting until " + what);
            // Each device gets its frame on every round. The held one is told that 0 seconds have
            // passed, so its callbacks run while its waits come no nearer to their end.
            foreach (var device in table.Devices)
                device.Host.Step(1, device == held ? 0f : SessionTable.FrameSeconds);
            // The short sleep leaves the processor to the server and the network between rounds.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_friends_presence_goes_online_and_offline_in_the_list()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var watcher = table[0];
        var friend = table[1];
        MakeFriends(table, watcher, friend);
        watcher.Tap("FriendsButton");
        // Shown is asked first, so the text is read only once the friend's row is there.
        table.WaitUntil(() => watcher.Shown("StatusText") && watcher.TextOf("FriendsScreen", "StatusText") == "Online",
            "the friend shows online");
        Assert.Equal(friend.Profile.Name, watcher.TextOf("FriendsScreen", "FriendName"));

        // The watcher touches nothing after this; its open list has to change by itself when the
        // friend logs out.
        friend.App.Run(() => friend.Accounts!.LogOut());
        table.WaitUntil(() => watcher.TextOf("FriendsScreen", "StatusText") == "Offline", "the friend shows offline");
    }

    [Fact]
    public void A_dropped_realtime_connection_leads_back_to_the_login_splash_and_in_again()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        // The id and the session are kept from before the drop. Afterwards the session must have
        // been destroyed and the account must be the same, which shows a new login to the old
        // account.
        var id = device.Accounts!.AccountId;
        var first = device.Session;
        // Minimised during a search, longer than the short time-out: the service drops the connection.
        table.SearchTable(0, MyGameMode.Classic, MyGameType.FourPlayer, 8_888);
        table.WaitUntil(() => device.Rooms!.RoomClient!.InRoom, "the device waits at a table");
        Assert.Equal(BuildSettings.RoomBackgroundTimeout, device.Rooms!.RoomClient!.BackgroundTimeout);
        // The device stays minimised until the splash shows. Brought back sooner, it could return
        // within the time-out and the connection would hold.
        device.Host.Backend.IsMinimised = true;
        table.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.LoginSplash, "the login splash shows");
        Assert.True(first.IsDestroyed);
        // Nothing is tapped from here on: the way from the splash to the menu has to come from the
        // stored login alone.
        device.Host.Backend.IsMinimised = false;
        table.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the stored login runs again");
        Assert.Equal(id, device.Accounts!.AccountId);
    }

    [Fact]
    public void The_master_leaving_a_private_room_ends_it_for_the_one_waiting()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var owner = table[0];
        var guest = table[1];
        MenuDriver.CreatePrivateRoom(owner);
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        MenuDriver.JoinByCode(guest, owner.TextOf("RoomID", "Code"));
        table.WaitUntil(() => owner.Node("StartPrivate").RequireComponent<Button>().Interactable, "the guest arrived");
        owner.Tap("LeaveRoom");
        // Two separate waits, because the notice may show before the guest's own room client has
        // left the room.
        table.WaitUntil(() => guest.Shown("JoinFailed"), "the guest is told the room ended");
        table.WaitUntil(() => !guest.Rooms!.RoomClient!.InRoom, "the guest left too");
    }

    [Fact]
    public void A_friend_request_from_the_player_card_is_accepted_on_the_other_device()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var asker = table[0];
        var other = table[1];
        MenuDriver.CreatePrivateRoom(asker);
        table.WaitUntil(() => asker.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        MenuDriver.JoinByCode(other, asker.TextOf("RoomID", "Code"));
        table.WaitUntil(() => asker.Node("StartPrivate").RequireComponent<Button>().Interactable, "the other arrived");
        asker.Tap("StartPrivate");
        // The player card belongs to the match's table, so both devices have to be in a match
        // before the request can be made.
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both are in the match");

        var otherId = other.Accounts!.AccountId;
        asker.App.Run(() =>
        {
            // The first call says which player is meant; the second takes no id and acts on that
            // choice, so the two must come in this order. First throws if no table controller is
            // alive.
            var gui = asker.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!;
            gui.ButtonClick(otherId);
            gui.AddFriendButtonClick();
        });
        table.WaitUntil(() => other.Shown("FriendRequestDialog"), "the request reaches the other device");
        Assert.Equal(asker.Profile.Name + " want to add you to Friends",
            other.Node("FriendRequestDialog").FindDescendant("Message")!.RequireComponent<Text>().Content);
        other.Tap("AcceptFriend");
        table.WaitUntil(() => other.Shown("AddedFriendWindow"), "the other device confirms");
        // The asker is told the request went out; the one who accepted, that the two are friends now.
        Assert.Equal(TableController.RequestSentText, asker.TextOf("AddedFriendWindow", "Message"));
        Assert.Equal(TableController.AcceptedText(asker.Profile.Name!),
            other.TextOf("AddedFriendWindow", "Message"));

        // A friendship has to stand on both sides, so each device asks the server for its own list
        // and looks for the other's id.
        foreach (var (device, friendId) in new[] { (asker, otherId), (other, asker.Accounts!.AccountId) })
        {
            var friends = device.App.Run(() => device.Accounts!.Backend.GetFriendsAsync(false));
            table.WaitUntil(() => friends.IsCompleted, "the friend list arrives");
            Assert.Contains(friends.Result, f => f.FriendPlayFabId == friendId);
        }
    }

    /// <summary>
    /// Makes the friendship from both sides and returns only when both requests are answered.
    /// </summary>
    private static void MakeFriends(SessionTable table, SessionDevice a, SessionDevice b)
    {
        var done = 0;
        var idB = b.Accounts!.AccountId;
        var idA = a.Accounts!.AccountId;
        // A success adds 1 and an error 100. Two successes make 2; a single error already passes
        // the wait's limit with 100 or 101, so the wait ends early and the last assert fails at
        // once instead of timing out.
        a.App.Run(() => a.Chat!.AddFriend(idB, e => done += e == null ? 1 : 100));
        b.App.Run(() => b.Chat!.AddFriend(idA, e => done += e == null ? 1 : 100));
        table.WaitUntil(() => done >= 2, "the friendships are made");
        Assert.Equal(2, done);
    }
}
