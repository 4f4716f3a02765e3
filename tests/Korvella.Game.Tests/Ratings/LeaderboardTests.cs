/*
 * Compares the leaderboard window with what the server itself answers for the same variant, page
 * and players. Each test first records rated matches on the server, then opens the window by taps
 * and waits with WaitForBoard until the wanted page is loaded. AssertRows then checks the lines
 * and the mark on the player's own, and AssertPager checks the label and the two page buttons. The
 * ratings must be recorded before the window opens, so that both sides describe the same state.
 */
using System.Globalization;
using Korvella.Engine.Components;
using Korvella.Game.Ratings;
using Korvella.Game.Tests.Online;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Tests.Ratings;

/// <summary>
/// The leaderboard window against the real test server, with ratings the server's rating book recorded: opened
/// from the menu's trophy, the global board a page at a time with one's own line marked, and the friends' board.
/// Each test has a variant of its own, so neither sees the other's ratings.
/// </summary>
public sealed class LeaderboardTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void The_global_board_opens_on_its_first_page_with_ones_own_line_marked_and_pages_both_ways()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        var me = device.Accounts!.AccountId;
        // More than a page of rated players: the device's player wins three matches, so its line is on the first.
        var others = Enumerable.Range(1, LeaderboardModel.PageSize + 3)
            .Select(i => server.CreateAccount("Player " + i.ToString(CultureInfo.InvariantCulture))).ToList();
        // Pairs neighbours, the first of each pair winning: 0 beats 1, 2 beats 3, and so on. With
        // an odd number of accounts the last one plays no match and stays unrated.
        for (var i = 0; i < others.Count - 1; i += 2)
            server.RecordRatedMatch(MyGameMode.Classic, others[i], others[i + 1]);
        foreach (var beaten in others.Take(3))
            server.RecordRatedMatch(MyGameMode.Classic, me, beaten);
        // Asks for a page of a single line, as the total alone is wanted here. It must exceed one
        // page, or NEXT could not be pressed below.
        var total = server.Leaderboard(MyGameMode.Classic, 0, 1).Total;
        Assert.True(total > LeaderboardModel.PageSize);

        device.Tap("LeaderboardButton");
        var board = WaitForBoard(table, device, page: 0);
        Assert.True(device.Shown("LeaderboardWindow"));
        Assert.Equal(MyGameMode.Classic, board.Model.Variant);
        Assert.False(board.Model.FriendsOnly);
        // The expected page is asked from the server again at each step rather than written down,
        // so the test does not depend on the rating formula.
        AssertRows(device, board, server.Leaderboard(MyGameMode.Classic, 0, LeaderboardModel.PageSize), me);
        Assert.Contains(me, server.Leaderboard(MyGameMode.Classic, 0, LeaderboardModel.PageSize).Entries
            .Select(e => e.PlayFabId));
        // Division rounded up: 21 players at ten a page would give (21 + 9) / 10 = 3 pages, and 20
        // players would give 2.
        var pages = (total + LeaderboardModel.PageSize - 1) / LeaderboardModel.PageSize;
        AssertPager(device, board, $"1 / {pages}", previous: false, next: true);
        // A dimmed PREVIOUS takes no tap.
        device.Tap("PreviousPage");
        // A few frames pass before the page is read, so that a page change wrongly started by the
        // tap has time to show.
        device.Host.Step(3);
        Assert.Equal(0, device.App.Run(() => board.Model.Page));

        device.Tap("NextPage");
        WaitForBoard(table, device, page: 1);
        AssertRows(device, board, server.Leaderboard(MyGameMode.Classic, 1, LeaderboardModel.PageSize), me);
        // NEXT is still pressable on the second page when a third one exists, so the expectation
        // follows the page count.
        AssertPager(device, board, $"2 / {pages}", previous: true, next: pages > 2);

        device.Tap("PreviousPage");
        WaitForBoard(table, device, page: 0);
        AssertRows(device, board, server.Leaderboard(MyGameMode.Classic, 0, LeaderboardModel.PageSize), me);
        AssertPager(device, board, $"1 / {pages}", previous: false, next: true);

        device.Tap("CloseLeaderboard");
        Assert.False(device.Shown("LeaderboardWindow"));
    }

    [Fact]
    public void The_friends_board_holds_only_the_player_and_its_friends_ranked_among_themselves()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        var me = device.Accounts!.AccountId;
        var friends = new[] { server.CreateAccount("Friend One"), server.CreateAccount("Friend Two") };
        var strangers = new[] { server.CreateAccount("Stranger One"), server.CreateAccount("Stranger Two") };
        foreach (var friend in friends)
            server.AddFriend(me, friend);
        // The strangers rate above and below the friends; a friend beats the player.
        server.RecordRatedMatch(MyGameMode.Master, strangers[0], friends[0]);
        // The second friend beats the player and the player beats the second stranger, so all
        // three board members have a rating and none is missing from the friends' list.
        server.RecordRatedMatch(MyGameMode.Master, friends[1], me);
        server.RecordRatedMatch(MyGameMode.Master, me, strangers[1]);

        device.Tap("LeaderboardButton");
        WaitForBoard(table, device, page: 0);
        device.Tap("MASTERTab");
        device.Tap("FriendsTab");
        var board = WaitForBoard(table, device, page: 0);
        Assert.Equal(MyGameMode.Master, board.Model.Variant);
        Assert.True(board.Model.FriendsOnly);
        // The server gets the player and both friends as the accounts to rank, which gives the
        // board the window should show.
        var expected = server.Leaderboard(MyGameMode.Master, 0, LeaderboardModel.PageSize, [me, .. friends]);
        // Both sides are sorted by id because this line checks who is on the board; the order of
        // the lines is checked by AssertRows.
        Assert.Equal(new[] { me, friends[0], friends[1] }.Order(StringComparer.Ordinal),
            expected.Entries.Select(e => e.PlayFabId).Order(StringComparer.Ordinal));
        AssertRows(device, board, expected, me);
        // The ranks run from 1 to 3 without a gap, although the first stranger has beaten a
        // friend: strangers take up no rank here. Inactive rows are skipped, as the window keeps
        // row nodes it does not show.
        Assert.Equal(["1", "2", "3"], board.Parts.Rows.Where(r => r.Row.ActiveSelf).Select(r => r.Rank.Content));
        var names = board.Parts.Rows.Where(r => r.Row.ActiveSelf).Select(r => r.Name.Content).ToList();
        Assert.DoesNotContain(names, n => n.StartsWith("Stranger", StringComparison.Ordinal));
        AssertPager(device, board, "1 / 1", previous: false, next: false);

        // Back to everyone: the strangers are there.
        device.Tap("GlobalTab");
        board = WaitForBoard(table, device, page: 0);
        Assert.Contains(board.Parts.Rows.Where(r => r.Row.ActiveSelf), r => r.Name.Content == "Stranger One");
    }

    /// <summary>
    /// Finds the controller anew on each try and waits until its model has finished loading, has
    /// something to show and is on the given page, counted from zero. The label counts from one,
    /// hence the + 1 in the message. The result is not null, since the condition holds just when a
    /// controller was found.
    /// </summary>
    private static LeaderboardController WaitForBoard(SessionTable table, SessionDevice device, int page)
    {
        LeaderboardController? board = null;
        table.WaitUntil(() => device.App.Run(() =>
                (board = device.App.AllNodes.Select(n => n.GetComponent<LeaderboardController>())
                    .FirstOrDefault(c => c != null)) is { Model: { Loading: false, Shown: not null } model }
                && model.Page == page),
            $"page {page + 1} of the leaderboard shows");
        return board!;
    }

    /// <summary>The rows show the server's page, in its order, and only one's own line is marked.</summary>
    private static void AssertRows(SessionDevice device, LeaderboardController board,
        Korvella.Server.Ratings.LeaderboardPage expected, string me)
    {
        device.App.Run(() =>
        {
            // Rank, name and rating are joined into one text per line, so a wrong value and a
            // wrong order both fail here.
            Assert.Equal(expected.Entries.Select(e => $"{e.Rank} {e.Name} {e.Rating}"), board.ShownRows());
            // The mark is checked on the other players' lines too, so one left over from an
            // earlier page is noticed.
            for (var i = 0; i < expected.Entries.Count; i++)
                Assert.Equal(expected.Entries[i].PlayFabId == me, board.Parts.Rows[i].Mine.ActiveSelf);
        });
    }

    private static void AssertPager(SessionDevice device, LeaderboardController board, string label, bool previous,
        bool next) => device.App.Run(() =>
    {
        Assert.Equal(label, board.Parts.PageLabel.Content);
        foreach (var (button, pressable) in new[] { (board.Parts.PreviousPage, previous), (board.Parts.NextPage, next) })
        {
            // Whether a button takes taps and how it looks are checked separately, since a button
            // could be dimmed and still react, or the other way round.
            Assert.Equal(pressable, button.Interactable);
            Assert.Equal(pressable ? 1f : PressableButton.DimmedAlpha, button.Node.Alpha);
        }
    });
}
