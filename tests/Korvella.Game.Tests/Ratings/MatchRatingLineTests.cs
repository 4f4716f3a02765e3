using System.Globalization;
using Korvella.Game.Ratings;
using Korvella.Game.Tests.Online;
using Korvella.Rules;

namespace Korvella.Game.Tests.Ratings;

/// <summary>
/// The rating line of the finish window after matches played through the real test server: a listed table of
/// two players with the server's dice is rated, and each shows its new rating under its own name; a table
/// against a computer player is not, and shows none.
/// </summary>
public sealed class MatchRatingLineTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Fact]
    public void After_a_rated_match_each_player_sees_its_new_rating_and_change_under_its_own_name()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        // A fee of its own, so no other test's device meets these two.
        const int fee = 917;
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, fee);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "both devices are in the match");
        Assert.All(table.Devices, d => Assert.True(d.App.Run(() => d.Table.FairDice), "the server draws the rolls"));
        foreach (var device in table.Devices)
            SessionTable.AutoPlay(device);
        table.WaitUntil(() => table.Devices.All(SessionTable.FinishWindowShown), "both finish windows show", 300);
        table.WaitUntil(() => table.Devices.All(d => d.App.Run(() => LineOf(d).Shown != null)),
            "both rating lines show");

        var changes = new List<long>();
        foreach (var device in table.Devices)
        {
            var rating = server.OwnRatings(device.Accounts!.AccountId).Single(r => r.Variant == "quick");
            Assert.Equal(1, rating.Matches);
            changes.Add(rating.LastChange);
            var sign = rating.LastChange >= 0 ? "+" : "−";
            var expected = string.Create(CultureInfo.InvariantCulture,
                $"RATING {rating.Rating}  {sign}{Math.Abs(rating.LastChange)}");
            device.App.Run(() =>
            {
                var line = LineOf(device);
                var shown = line.Lines.Where(l => l.Node.ActiveInHierarchy).ToList();
                Assert.Equal(expected, Assert.Single(shown).Content);
                // Under the row the window marks as the player's own.
                var row = line.Lines.ToList().IndexOf(shown[0]);
                Assert.True(line.Mine[row].ActiveSelf);
            });
        }

        // One won, one lost.
        Assert.Equal([-1, 1], changes.Select(c => Math.Sign(c)).Order());
    }

    [Fact]
    public void After_a_match_against_a_computer_player_the_finish_window_shows_no_rating()
    {
        using var table = new SessionTable(server, 1).LogInAsGuests();
        var device = table[0];
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, 919);
        table.WaitUntil(() => SessionTable.InMatch(device), "a computer player takes the empty seat", 90);
        Assert.Single(SessionTable.Seats(device), p => p.IsBot);
        SessionTable.AutoPlay(device);
        table.WaitUntil(() => SessionTable.FinishWindowShown(device), "the finish window shows", 300);
        // Longer than the line would wait for the server to count a rated match.
        table.Advance(MatchRatingLine.Tries * MatchRatingLine.RetrySeconds + 1);

        device.App.Run(() =>
        {
            var line = LineOf(device);
            Assert.Null(line.Shown);
            Assert.DoesNotContain(line.Lines, l => l.Node.ActiveInHierarchy);
        });
        Assert.Equal(0, server.OwnRatings(device.Accounts!.AccountId).Single(r => r.Variant == "quick").Matches);
    }

    private static MatchRatingLine LineOf(SessionDevice device) =>
        device.App.AllNodes.Select(n => n.GetComponent<MatchRatingLine>()).First(c => c != null)!;
}
