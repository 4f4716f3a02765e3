/*
 * Checks tables played without a room: first how the computer seats get their pictures, then a
 * whole match that a single headless app plays from loading the screen to the results. The match
 * is set up only through the screen's load parameters, after which the app is stepped until the
 * finish window opens. Each run keeps its data in a temporary folder of its own and removes it at
 * the end.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Table;

namespace Korvella.Game.Tests.Match;

public class OfflineTableTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Computer_seats_of_a_four_seat_offline_table_wear_different_faces(int seed)
    {
        var pictures = Enumerable.Range(0, 4)
            .Select(i => new Korvella.Engine.Rendering.Texture($"face{i}", 1, 1, new byte[4])).ToList();
        var table = new TableSession { RequiredPlayers = 4 };
        var loaders = pictures.Select(p => (Func<Korvella.Engine.Rendering.Texture?>)(() => p)).ToList();
        OfflineTable.FillComputerSeats(table, new Random(seed), loaders);
        var faces = table.OpponentAvatars.Take(3).ToList();
        Assert.All(faces, Assert.NotNull);
        Assert.Equal(3, faces.Distinct().Count());
        // Four pictures for three seats leave one over, and for each seed it must be the last in
        // the list.
        Assert.DoesNotContain(pictures[^1], faces);
    }

    [Theory]
    [InlineData("2", "Quick")]
    [InlineData("4", "Quick")]
    public void Offline_table_is_a_whole_match_against_computer_seats_with_no_network(string players, string mode)
    {
        var root = Path.Combine(Path.GetTempPath(), "korvella-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(root, seed: 5);
            host.App.Run(() => GameSceneScreen.Register(host.App));
            // Nothing in the test taps a die or a pawn, so autoplay has to move the one seat that
            // is not a computer seat.
            host.App.Screens.Load(GameSceneScreen.Name, new Dictionary<string, string>
            {
                ["offline"] = "true", ["players"] = players, ["mode"] = mode, ["autoplay"] = "true",
            });
            host.Step(2);
            // Flushed first, so that events the log may still hold are in the file when it is
            // read.
            GameServices.Of(host.App).Analytics.Service.Log.Flush();
            var entered = File.ReadAllText(Path.Combine(host.App.Paths.DataDir, "analytics.jsonl"));
            Assert.Contains("\"Player_has_entered_Ludoscreen\"", entered);
            Assert.Contains("\"Frost_charges_left\":\"Enetred\"", entered);
            var gui = host.App.Run(() => host.App.Find("GameGui")!.RequireComponent<TableController>());
            Assert.True(host.RunUntil(() => gui.FinishWindowActive, 4 * 3600, 1f / 30f));

            host.App.Run(() =>
            {
                var seats = gui.Seats;
                Assert.Equal(int.Parse(players), seats.Count);
                Assert.Equal(seats.Count - 1, seats.Count(s => s.IsBot));
                Assert.True(TableSession.Current.Offline);
                Assert.Null(ActiveSession.Current.Manager);
                Assert.Equal(100, TableSession.Current.BotDelays.Count);
                // The last seat may or may not be listed: a table of 4 ends with 3 or 4 seats
                // placed, a table of 2 with 1 or 2.
                Assert.InRange(gui.PlayersFinished.Count, seats.Count - 1, seats.Count);
                // A real match: the first placed seat brought its pawn home.
                Assert.Equal(1, gui.PlayersFinished[0].FinishedPawns);
                return 0;
            });
        }
        finally
        {
            // An exception leaving the finally block would replace the failure that led here, so a
            // folder that can't be deleted is left behind.
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
