/*
 * Plays one guest's session from login to a local board and checks that the same five events
 * appear, in order, in two places. The local log file is read once it has been flushed; the
 * server's store is polled, because uploads arrive in their own time. Both sides are reduced to
 * event name, parameter name and raw JSON value, so one Journey table serves for both. A last wait
 * checks that the server receives nothing twice.
 */
using System.Text.Json;
using Korvella.Game.Account;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Tests.Online;
using Korvella.Server.Analytics;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Game.Tests.Analytics;

/// <summary>The usage events of one player's way through the game, in the local log and at the real server.</summary>
public sealed class AnalyticsJourneyTests(SessionServer server) : IClassFixture<SessionServer>
{
    /// <summary>
    /// Values are raw JSON text, so the string one carries its quotes and 0.4 appears as the double
    /// that the float 0.4f widens to. The guest welcome stands twice because the menu is entered
    /// twice: after the login and after the match. The names are compared exactly as the game sends
    /// them, spelling included.
    /// </summary>
    private static readonly (string Event, string Parameter, string Value)[] Journey =
    [
        ("Login_as_Gustt", "Player_logged_in", "0.4000000059604645"),
        ("Guest", "Welcome_guest", "0"),
        ("Player_has_entered_Ludoscreen", "Frost_charges_left", "\"Enetred\""),
        ("Guest", "Welcome_guest", "0"),
        ("Local_Player_entered", "Player_entered_localy", "0.4000000059604645"),
    ];

    // The server answers over real sockets; a busy machine can take a while.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Each leg waits for its screen and then steps two frames, so that the screen's event is
    /// raised before the next move; the order of the legs is the order in Journey.
    /// </summary>
    [Fact]
    public void Login_menu_table_match_end_and_local_game_each_report_their_event_locally_and_to_the_server()
    {
        using var device = new SessionDevice(server);
        // No ad in the way of the taps of this journey.
        device.App.Preferences.Set(DeviceOptions.RemovedAds, 1);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "the menu is up", Patience);
        device.Host.Step(2);
        MenuDriver.ShowCard(device, 2);
        device.Tap("ComputerCard");
        MenuDriver.Settle(device);
        device.Tap("Table2x500");
        device.WaitUntil(() => device.App.Screens.CurrentName == "GameScene", "the table is up");
        device.Host.Step(2);
        // Leaves the match through the controller, so the journey does not depend on how a game
        // would play out.
        device.App.Run(() => device.App.AllNodes.Select(n => n.GetComponent<TableController>())
            .First(c => c != null)!.LeaveGame(true));
        device.WaitUntil(() => device.App.Screens.CurrentName == LoginScreens.MenuScene, "back in the menu", Patience);
        device.Host.Step(2);
        // The board is loaded directly with its player count, skipping the local menu, which
        // therefore adds no step to the journey.
        device.App.Screens.Load(LocalScreens.Board, new Dictionary<string, string> { ["players"] = "2" });
        device.Host.Step(2);

        // The log is written behind the game's back, so without the flush the file could still
        // lack the last events.
        GameServices.Of(device.App).Analytics.Service.Log.Flush();
        var lines = File.ReadAllLines(Path.Combine(device.App.Paths.DataDir, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Journey, lines.Select(Describe));

        // The server is shared by the class, so the stored events are looked up by this device's
        // account.
        var account = device.Accounts!.AccountId;
        var store = server.Services.GetRequiredService<AnalyticsStore>();
        IReadOnlyList<StoredAnalyticsEvent> stored = [];
        // Waits for at least the expected number, not exactly that number: a surplus ends the wait
        // and fails the comparison below with a readable difference instead of a timeout.
        device.WaitUntil(() =>
        {
            stored = store.ForAccountAsync(account).GetAwaiter().GetResult();
            return stored.Count >= Journey.Length;
        }, "the server has stored the journey's events", Patience);
        Assert.Equal(Journey, stored.Select(e =>
        {
            var p = JsonDocument.Parse(e.Parameters).RootElement.EnumerateObject().Single();
            return (e.Name, p.Name, p.Value.GetRawText());
        }));
        // Each sent batch leaves the queue once its answer is in: nothing is sent twice.
        device.WaitUntil(() => GameServices.Of(device.App).Analytics.Service.Queued == 0, "the queue is empty", Patience);
        // An empty queue alone would not show a batch that was sent again, so the device idles a
        // little longer and the store is counted once more.
        device.Idle(TimeSpan.FromMilliseconds(300));
        Assert.Equal(Journey.Length, store.ForAccountAsync(account).GetAwaiter().GetResult().Count);
    }

    /// <summary>
    /// Single also asserts that a logged event has exactly one parameter; the stored events are
    /// read the same way above.
    /// </summary>
    private static (string, string, string) Describe(JsonElement line)
    {
        var p = line.GetProperty("params").EnumerateObject().Single();
        return (line.GetProperty("event").GetString()!, p.Name, p.Value.GetRawText());
    }
}
