using Korvella.Engine.Components;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Menu;

/// <summary>
/// Whole journeys by taps alone, from a device's very first start through a match and back to the
/// menu, against the real server.
/// </summary>
public sealed class JourneyTests(SessionServer server) : IClassFixture<SessionServer>
{
    private const int Fee = 500;

    [Fact]
    public void First_start_to_a_public_two_player_table_with_a_computer_seat_and_back_with_the_prize()
    {
        using var table = new SessionTable(server, 0);
        var device = new SessionDevice(server, consent: false, seed: 41);
        table.Devices.Add(device);
        FirstStartAsGuest(table, device);
        Assert.Equal(CoinAmount.Format(BuildSettings.InitCoinsCountGuest), MenuDriver.CoinsShown(device));

        MenuDriver.OpenConfiguration(device, "ChooseTwo");
        device.Tap("ModeQuick");
        Assert.Equal(MyGameMode.Quick, device.Choice.Mode);
        Assert.Equal(Fee, device.Choice.Fee);
        device.Tap("StartGame");
        Assert.True(device.Shown("MatchPlayers"));
        table.WaitUntil(() => device.Rooms!.RoomClient!.InRoom, "the device sits at a public table");
        table.WaitUntil(() => SessionTable.InMatch(device), "a computer player takes the empty seat", 60);
        var seats = SessionTable.Seats(device);
        Assert.Equal(2, seats.Count);
        Assert.Single(seats, p => p.IsBot);
        // The header shows the fee taken at once; the server's referee is the one that takes it.
        Assert.Equal(BuildSettings.InitCoinsCountGuest - Fee, device.Profile.Data.GetCoins());

        SessionTable.AutoPlay(device);
        table.WaitUntil(() => SessionTable.FinishWindowShown(device), "the finish window shows", 300);
        Assert.Contains(device.Profile.Data.GetTotalEarnings(), new long[] { 0, PrizeTable.For(2, Fee).First });

        device.Tap("MenuButton");
        table.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu is back");
        device.Host.Step(2);
        Assert.True(device.Shown("MenuCanvas"));
        var coins = AssertServersBalanceShown(table, device);
        // The referee took the fee and paid what the statistics count as won.
        Assert.Equal(BuildSettings.InitCoinsCountGuest - Fee + device.Profile.Data.GetTotalEarnings(), coins);
        // From the new account to the match's end, the server took every profile write the game made: none
        // named the balance or a purchase list, which are the server's alone.
        Assert.DoesNotContain(device.App.Log.Recent, line => line.Contains("Data updated error"));
    }

    [Fact]
    public void First_start_to_a_private_room_joined_by_code_from_a_second_device_and_back_to_the_menu()
    {
        using var table = new SessionTable(server, 0);
        var owner = new SessionDevice(server, consent: false, seed: 51);
        var friend = new SessionDevice(server, consent: false, seed: 52);
        table.Devices.AddRange([owner, friend]);
        FirstStartAsGuest(table, owner);
        FirstStartAsGuest(table, friend);

        // The owner swipes to the private room card and creates the room.
        MenuDriver.ShowCard(owner, 3);
        owner.Tap("PrivateCard");
        MenuDriver.Settle(owner);
        Assert.Equal("Private Room", owner.TextOf("GameConfiguration", "ConfigTitle"));
        Assert.Equal("CREATE ROOM",
            owner.Node("StartGame").FindDescendant("Caption")!.RequireComponent<Text>().Content);
        owner.Tap("ModeQuick");
        owner.Tap("StartGame");
        table.WaitUntil(() => owner.TextOf("RoomID", "Code").Length == 8, "the room code shows");
        var code = owner.TextOf("RoomID", "Code");

        MenuDriver.JoinByCode(friend, code);
        Assert.True(friend.Shown("MatchPlayers"));
        table.WaitUntil(() => friend.Rooms!.RoomClient!.CurrentRoom?.Name == code, "the friend is in the room");
        Assert.Equal(Fee, friend.Choice.Fee);
        // The friend's screen was at the classic rules; the room's creator chose the quick ones.
        Assert.Equal(MyGameMode.Quick, friend.Choice.Mode);
        table.WaitUntil(() => owner.Node("StartPrivate").RequireComponent<Button>().Interactable,
            "the owner sees the friend");
        owner.Tap("StartPrivate");
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both are in the match");
        foreach (var device in table.Devices)
        {
            Assert.DoesNotContain(SessionTable.Seats(device), p => p.IsBot);
            SessionTable.AutoPlay(device);
        }

        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "both finish windows show", 300);
        var earnings = table.Devices.Select(d => d.Profile.Data.GetTotalEarnings()).Order().ToList();
        Assert.Equal([0, PrizeTable.For(2, Fee).First], earnings);
        foreach (var device in table.Devices)
            device.Tap("MenuButton");
        table.WaitUntil(() => table.Devices.All(d => d.App.Screens.CurrentName == LoginScreens.MenuScene),
            "both menus are back");
        table.Step();
        table.Step();
        var coins = table.Devices.Select(d => AssertServersBalanceShown(table, d)).Order().ToList();
        var start = BuildSettings.InitCoinsCountGuest - Fee;
        Assert.Equal([start, start + PrizeTable.For(2, Fee).First], coins);
    }

    /// <summary>The privacy notice, its acceptance, the login page and a guest login, by taps.</summary>
    private static void FirstStartAsGuest(SessionTable table, SessionDevice device)
    {
        device.Open();
        Assert.True(device.Shown("PrivacyNotice"));
        device.Tap("Accept");
        Assert.True(device.Shown("LoginPage"));
        device.Tap("GuestButton");
        table.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu opens");
        device.Host.Step(2);
        Assert.Equal(device.Profile.Name, device.TextOf("Header", "PlayerName"));
    }

    /// <summary>Back from a match the header shows the balance the server settled, read back from it.</summary>
    private static long AssertServersBalanceShown(SessionTable table, SessionDevice device)
    {
        var writes = device.Profiles!.PendingWrites;
        table.WaitUntil(() => writes.IsCompleted, "the profile writes are answered");
        var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
        table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
        var coins = stored.Result[ProfileRecord.CoinsKey];
        table.WaitUntil(() => ProfileRecord.Number(device.Profile.Data.GetCoins()) == coins,
            "the header shows the server's balance " + coins);
        Assert.Equal(CoinAmount.Format(device.Profile.Data.GetCoins()), MenuDriver.CoinsShown(device));
        return device.Profile.Data.GetCoins();
    }
}
