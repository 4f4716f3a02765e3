/*
 * Drives one to four devices through the search for a table, the match and the way back to the
 * menu. Each test builds a SessionTable on the server the class shares, logs its devices in as
 * guests and starts searches with SearchTable, or by the menu cards for the table against the
 * computer. Answers from the server come later, so a test waits for a named condition with
 * WaitUntil before it asserts on the result. Because the server is shared, each online search
 * takes its fee from UniqueFee, which keeps the tests' devices from meeting one another.
 */
using Korvella.Engine.Components;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Menu;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Lobby;

/// <summary>Devices meeting at tables through the real server's rooms, and what the session does around a match.</summary>
public sealed class MatchmakingTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Static because xUnit makes a new instance for each test while the server lives on. The first
    /// fee handed out is 607, the next 614, and the interlocked add keeps them distinct even if two
    /// tests ask at once.
    /// </summary>
    private static int _fees = 600;

    /// <summary>A fee no other test uses, so each test has its matching key to itself.</summary>
    private static int UniqueFee() => Interlocked.Add(ref _fees, 7);

    /// <summary>
    /// The number of devices equals the number of seats in both cases, so the table fills with
    /// people and no computer player may appear.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Devices_meet_on_one_key_and_play_a_whole_match_and_each_shows_the_servers_balance(int devices)
    {
        using var table = new SessionTable(server, devices).LogInAsGuests();
        var fee = UniqueFee();
        var type = devices == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        table.SearchTable(0, MyGameMode.Quick, type, fee);
        // The first device must be in its room before the others search. If all searched at once,
        // two could each find nothing, make a room apiece and never meet.
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        for (var i = 1; i < devices; i++)
            table.SearchTable(i, MyGameMode.Quick, type, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        var ids = table.Devices.Select(d => d.Accounts!.AccountId).ToList();
        foreach (var device in table.Devices)
        {
            // The ids are sorted on both sides: who sits at the table is checked, not the order in
            // which a device lists them.
            Assert.Equal(ids.Order(), SessionTable.Seats(device).Select(p => p.Id).Order());
            Assert.DoesNotContain(SessionTable.Seats(device), p => p.IsBot);
            SessionTable.AutoPlay(device);
        }

        // A whole match has to be played out here, hence a limit well above the usual one.
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "every finish window shows", 300);
        // The last placed won nothing, the winner the first prize, in the statistics each device keeps.
        var earnings = table.Devices.Select(d => d.Profile.Data.GetTotalEarnings()).Order().ToList();
        // The list is sorted upwards, so the first entry is the lowest earnings and the last the
        // highest. With four devices the two in between are left unchecked.
        Assert.Equal(0, earnings[0]);
        Assert.Equal(PrizeTable.For(devices, fee).First, earnings[^1]);
        foreach (var device in table.Devices)
        {
            // The writes have to be answered before the balance is read below, or the server could
            // still change it between the two reads.
            var writes = device.Profiles!.PendingWrites;
            table.WaitUntil(() => writes.IsCompleted, "the profile writes are answered");
        }

        // The balance is the server's to settle (a fee off the game's list stakes nothing there): each device
        // shows what the server holds.
        foreach (var device in table.Devices)
        {
            // The request is started inside the device's app and waited for by running frames.
            // Result is read only when the task is done, since blocking on it would hold up the
            // thread that runs those frames.
            var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
            table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
            var balance = stored.Result[ProfileRecord.CoinsKey];
            // The device's own count may differ from the server's until it asks. The refresh is
            // answered later, so the test waits for the two to agree; Number puts the coins into
            // the text form in which the server stores them.
            device.App.Run(() => device.Profiles!.RefreshBalance());
            table.WaitUntil(() => ProfileRecord.Number(device.Profile.Data.GetCoins()) == balance,
                "the device shows the server's balance " + balance);
        }
    }

    [Fact]
    public void One_device_alone_gets_computer_seats_after_the_wait()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Classic, MyGameType.FourPlayer, UniqueFee());
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the device made a room");
        // Half a second before the wait ends the device must still be alone: no match yet, and no
        // opponent id filled in.
        table.Advance(BuildSettings.WaitTimeUntilStartWithBots - 0.5);
        Assert.False(SessionTable.InMatch(table[0]));
        Assert.All(table[0].Table.OpponentIds, id => Assert.Equal("", id));
        table.WaitUntil(() => SessionTable.InMatch(table[0]), "the match starts with computer seats", 60);
        var seats = SessionTable.Seats(table[0]);
        Assert.Equal(4, seats.Count);
        // One person at a table of four leaves three seats for the computer, and their ids count
        // up from 0.
        Assert.Equal(3, seats.Count(p => p.IsBot));
        Assert.Equal(["_BOT0", "_BOT1", "_BOT2"], seats.Where(p => p.IsBot).Select(p => p.Id).Order());
    }

    [Fact]
    public void An_arrival_restarts_the_wait_and_both_devices_seat_the_same_computer_players()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var fee = UniqueFee();
        table.SearchTable(0, MyGameMode.Classic, MyGameType.FourPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        // The second device arrives with 1.5 seconds of the first wait left. The 2.5 seconds run
        // after it has joined reach at least one second past the old end, so a match by then would
        // mean the arrival had not restarted the wait.
        table.Advance(BuildSettings.WaitTimeUntilStartWithBots - 1.5);
        table.SearchTable(1, MyGameMode.Classic, MyGameType.FourPlayer, fee);
        table.WaitUntil(() => table[1].Rooms!.RoomClient!.InRoom, "the second device joined");
        // The first wait would have ended here; the arrival started it again.
        table.Advance(2.5);
        Assert.DoesNotContain(table.Devices, SessionTable.InMatch);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "the match starts on both", 60);
        // The ids are joined in seat order, so both devices must agree on the order as well as on
        // the players.
        var seatLists = table.Devices.Select(d => string.Join(",", SessionTable.Seats(d).Select(p => p.Id))).ToList();
        Assert.Equal(seatLists[0], seatLists[1]);
        // Two devices at a table of four leave two computer seats.
        Assert.Equal(2, SessionTable.Seats(table[0]).Count(p => p.IsBot));

        // Friends at the table talk of the same computer players: each has one name and one picture everywhere,
        // a player's name, never a guest's.
        var looks = table.Devices.Select(d => SessionTable.Seats(d).Where(p => p.IsBot)
            .Select(p => (p.Id, p.Name, Picture: p.Avatar?.Name)).ToList()).ToList();
        // The tuples compare by value: id, name and picture must all be the same on both devices,
        // seat for seat.
        Assert.Equal(looks[0], looks[1]);
        Assert.All(looks[0], look =>
        {
            Assert.Contains(look.Name, ComputerSeatLook.Names);
            Assert.NotNull(look.Picture);
        });
        // The two computer players must also differ from each other, in name and in picture.
        Assert.Equal(2, looks[0].Select(l => l.Name).Distinct().Count());
        Assert.Equal(2, looks[0].Select(l => l.Picture).Distinct().Count());
        // The panels on the board show them so.
        var panels = table.Devices.Select(d => d.App.Run(() => SessionTable.Seats(d).Where(p => p.IsBot)
            .Select(p => p.AvatarObject!.GetComponent<Korvella.Game.Match.PlayerAvatarController>()!.Name!.Content)
            .ToList())).ToList();
        Assert.Equal(looks[0].Select(l => l.Name), panels[0]);
        Assert.Equal(panels[0], panels[1]);
    }

    /// <summary>
    /// The grant is a difference, 200 less what a new guest starts with, so the device holds
    /// exactly 200 coins. That figure must come back unchanged when the match starts, when it ends
    /// and in the profile the server stores.
    /// </summary>
    [Fact]
    public void The_table_against_the_computer_is_played_for_no_stake_and_says_nothing_of_coins_won()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        // Fewer coins than the table's fee: no stake, so it starts all the same.
        device.GrantCoins(server, 200 - BuildSettings.InitCoinsCountGuest);
        device.App.Run(() => TableChoice.Current.Mode = MyGameMode.Quick);
        MenuDriver.ShowCard(device, 2);
        device.Tap("ComputerCard");
        // The card stays but its entry fee and prize are hidden; the end of the test looks at the
        // same card among the online tables.
        Assert.False(device.Node("Table2x500").FindDescendant("Entry")!.ActiveInHierarchy);
        Assert.False(device.Node("Table2x500").FindDescendant("Prize")!.ActiveInHierarchy);
        device.Tap("Table2x500");
        Assert.False(device.Shown("NotEnoughCoins"));
        table.WaitUntil(() => SessionTable.InMatch(device), "the table against the computer starts");
        Assert.Equal(200, device.Profile.Data.GetCoins());
        Assert.False(device.Shown("FirstPrize"));
        Assert.False(device.Shown("SecondPrize"));
        SessionTable.AutoPlay(device);
        table.WaitUntil(() => SessionTable.FinishWindowShown(device), "the finish window shows", 300);
        var finish = device.Node("GameFinishWindow");
        Assert.False(finish.FindDescendant("Prize0")!.ActiveInHierarchy);
        Assert.False(finish.FindDescendant("Prize1")!.ActiveInHierarchy);
        // The row texts are checked apart from the two prize nodes above, since a row could still
        // name a sum with those hidden.
        Assert.All(Enumerable.Range(0, 4), i =>
            Assert.Equal("", finish.FindDescendant("Row" + i)!.FindDescendant("Prize")!.RequireComponent<Text>().Content));

        // Only the coins and earnings stay untouched. The match itself still counts, so once the
        // writes are answered the server must hold one game played.
        var writes = device.Profiles!.PendingWrites;
        table.WaitUntil(() => writes.IsCompleted, "the profile writes are answered");
        Assert.Equal(200, device.Profile.Data.GetCoins());
        var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
        table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
        Assert.Equal("200", stored.Result[ProfileRecord.CoinsKey]);
        Assert.Equal("0", stored.Result[ProfileRecord.TotalEarningsKey]);
        Assert.Equal("1", stored.Result[ProfileRecord.GamesPlayedKey]);

        // Back on the online tables the stakes show again.
        device.Tap("MenuButton");
        table.WaitUntil(() => device.App.Screens.CurrentName == "MenuScene", "the menu is back");
        MenuDriver.Settle(device);
        // The same card is opened for online play: the hiding belonged to the table against the
        // computer and must not stick.
        device.App.Run(() => device.App.FindLive<MainMenuController>()!.ShowSelectTableScene(false));
        Assert.True(device.Shown("TablesCanvas"));
        Assert.True(device.Node("Table2x500").FindDescendant("Prize")!.ActiveInHierarchy);
    }

    [Fact]
    public void An_opponent_whose_picture_address_is_bad_shows_the_default_avatar()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        var joiner = table[1];
        // The joiner marks its picture as a social one and stores a file path as its address. This
        // is done before the search, so the host finds it in the profile when the seat fills.
        var write = joiner.App.Run(() => joiner.Profiles!.Backend.UpdateUserDataAsync(new Dictionary<string, string>
        {
            [ProfileRecord.AvatarIndexKey] = ProfileRecord.SocialAvatar,
            [AccountService.PlayerAvatarUrlKey] = "file:///etc/passwd",
        }));
        table.WaitUntil(() => write.IsCompleted, "the joiner's profile is written");
        var fee = UniqueFee();
        table.SearchTable(0, MyGameMode.Classic, MyGameType.FourPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Classic, MyGameType.FourPlayer, fee);
        var host = table[0];
        table.WaitUntil(() => host.Node("Opponent0").FindDescendant("Avatar")!.ActiveSelf, "the joiner's seat fills");
        var shown = host.Node("Opponent0").FindDescendant("Picture")!.RequireComponent<Korvella.Engine.Components.Image>();
        // The expected texture must exist. Were it null, the comparison below would also hold for
        // a seat with no picture at all.
        var fallback = host.App.Run(() => AssetPictures.TryAvatar(host.App, 0));
        Assert.NotNull(fallback);
        // The refused address is answered on a later frame; until then the seat may still show a searching face.
        table.WaitUntil(() => ReferenceEquals(host.App.Run(() => shown.Texture), fallback),
            "the seat shows the default avatar");
    }
}
