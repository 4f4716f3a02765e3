/*
 * Four players in one room each raise 500 numbered events concurrently, and each receiver then
 * checks the numbers it recorded, sender by sender. The server starts with very high frame limits,
 * so that the flood itself is what gets tested. The room must be full before sending starts, since
 * the expected totals count on three listeners for each event.
 */
using Korvella.Platform.Rooms;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>Per-sender order when every member of a table sends as fast as it can at once.</summary>
public sealed class EventOrderTests : IAsyncLifetime
{
    private const int PerSender = 500;
    private ServerInstance? _server;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(new Dictionary<string, string>
    {
        ["Realtime:FramesPerSecond"] = "1000000",
        ["Realtime:FrameBurst"] = "1000000",
    });

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    [Fact]
    public async Task Each_senders_events_arrive_in_the_order_sent_under_load()
    {
        var name = "order-" + Player.NewId();
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
            players.Add(await Player.ConnectAsync(_server!));
        await players[0].Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
        foreach (var p in players.Skip(1))
            await p.Client.JoinRoomAsync(name);
        await players[0].Until(() => players[0].Client.Members.Count == 4, "a full table");

        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            for (var n = 0; n < PerSender; n++)
                Assert.True(await p.Read(() => p.Client.RaiseEvent(172, EventContent.Of(n), true)));
        })));

        foreach (var p in players)
        {
            // A sender doesn't hear itself, so a full set is 3 * 500 = 1500 events. Senders may
            // interleave freely; within one group the numbers must be exactly 0 to 499, so a lost,
            // repeated or swapped event fails.
            await p.Until(() => p.Events.Count == 3 * PerSender, "every other member's events", seconds: 30);
            var bySender = (await p.Read(() => p.Events.ToList())).GroupBy(e => e.SenderNickname);
            foreach (var sender in bySender)
                Assert.Equal(Enumerable.Range(0, PerSender), sender.Select(e => e.Content.Integer));
        }

        foreach (var p in players)
            await p.DisposeAsync();
    }
}
